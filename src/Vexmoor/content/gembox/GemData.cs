using Engine;

namespace vexmoor;

/// <summary>The gem data file of one running game, loaded once on first use.</summary>
public sealed class GemData : EngineSystem
{
    private static readonly GemBook s_defaults = GemBook.Defaults();

    private GemBook? _book;

    public GemBook Book => _book ??= GemBook.Load(Context.Options.AssetsDir);

    /// <summary>The running game's gem kinds; the built-in ones outside a game.</summary>
    public static GemBook Current => EngineContext.CurrentOrNull?.GetSystem<GemData>().Book ?? s_defaults;

    /// <summary>Replaces the loaded values (tests and tools).</summary>
    public void Set(GemBook book) => _book = book;
}
