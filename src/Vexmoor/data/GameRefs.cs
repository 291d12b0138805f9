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
    public bool demoDone;
    /// <summary>The battle under way, and the one that ended last (shown by the next lobby, then cleared).</summary>
    public RunRecord? run, lastRun;

    public static GameRefs Current => Singleton<GameRefs>.Instance;
}
