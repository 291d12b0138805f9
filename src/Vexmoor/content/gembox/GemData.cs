using Engine;

namespace vexmoor;

/// <summary>The gem data file of one running game, loaded once on first use.</summary>
public sealed class GemData : EngineSystem
{
    private static readonly GemBook s_defaults = GemBook.Defaults();

    private GemBook? _book;
    private Task<GemBook>? _loading;

    public GemBook Book => _book ??=
        DataPreload.Take(ref _loading, Context.Log, "the gems", b => b.errors) ?? GemBook.Load(Context.Options.AssetsDir);

    /// <summary>Takes the values a worker is reading (<see cref="DataPreload"/>) in place of reading them on first use.</summary>
    public void Preload(Task<GemBook> loading) => _loading = loading;

    /// <summary>The running game's gem kinds; the built-in ones outside a game.</summary>
    public static GemBook Current => EngineContext.CurrentOrNull?.GetSystem<GemData>().Book ?? s_defaults;

    /// <summary>Replaces the loaded values (tests and tools).</summary>
    public void Set(GemBook book)
    {
        _book = book;
        _loading = null;
    }
}
