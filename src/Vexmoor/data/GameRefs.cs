using Engine;

namespace vexmoor;

/// <summary>
/// The live managers and screen of the running game. Kept per engine context, so that every host (and
/// every test) starts without the previous one's managers.
/// </summary>
internal sealed class GameRefs
{
    public MNData? data;
    public MGSound? sound;
    public CvsBattle? screen;
    public CvsIntro? intro;
    public OnlineStart? online;
    public long introStartedAt; // Stopwatch timestamp of the intro's start, for the intro-to-lobby time
    public int uid = int.MinValue;
    /// <summary>The battle under way, and the one that ended last (shown by the next lobby, then cleared).</summary>
    public RunRecord? run, lastRun;

    // The battle scene's managers; each static `instance` reads its slot here.
    public MNBattle? battle;
    public MNObjectPool? pool;
    public MNRes? res;
    public OrthoParallax? parallax;

    // The battle's screen link: its request counts and whether it runs without a screen.
    public readonly ScreenRequests screenRequests = new();
    public bool detached;

    // The preference store's serialiser and buffer, so two games never share a stored-text buffer.
    public PrefSerializer? prefSerializer;
    public MemoryStream? prefStream;
    // Gem lists are saved often (a boss drops gems one by one): each key keeps its buffer and text.
    public readonly Dictionary<string, MemoryStream> prefListStreams = new(StringComparer.Ordinal);
    public char[] prefListChars = Array.Empty<char>();
    /// <summary>The preference version stamp, when the game set one of its own (null: the built-in one).</summary>
    public string? prefVersion;
    /// <summary>The key and pad table of this game's assets, read on first use.</summary>
    public InputMap? inputMap;

    public static GameRefs Current => Singleton<GameRefs>.Instance;

    /// <summary>The running game's references, or null outside any context (reading never creates a context).</summary>
    public static GameRefs? CurrentOrNull => EngineContext.CurrentOrNull is null ? null : Singleton<GameRefs>.Instance;
}
