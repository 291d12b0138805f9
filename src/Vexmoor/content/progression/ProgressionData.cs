using Engine;

namespace vexmoor;

/// <summary>The progression data file of one running game, loaded once on first use.</summary>
public sealed class ProgressionData : EngineSystem
{
    private static readonly Progression s_defaults = Progression.Defaults();

    private Progression? _progression;
    private Task<Progression>? _loading;

    public Progression Progression => _progression ??=
        DataPreload.Take(ref _loading, Context.Log, "the progression", p => p.errors) ?? Progression.Load(Context.Options.AssetsDir);

    /// <summary>Takes the values a worker is reading (<see cref="DataPreload"/>) in place of reading them on first use.</summary>
    public void Preload(Task<Progression> loading) => _loading = loading;

    /// <summary>The running game's numbers; the built-in ones outside a game.</summary>
    public static Progression Current => EngineContext.CurrentOrNull?.GetSystem<ProgressionData>().Progression ?? s_defaults;

    /// <summary>Replaces the loaded values (tests and tools).</summary>
    public void Set(Progression progression)
    {
        _progression = progression;
        _loading = null;
    }
}
