using Engine;

namespace vexmoor;

/// <summary>The battle's data files of one running game, loaded once on first use.</summary>
public sealed class BattleData : EngineSystem
{
    private BattleConfig? _config;
    private Task<BattleConfig>? _loading;

    public BattleConfig Config => _config ??=
        DataPreload.Take(ref _loading, Context.Log, "the battle's data", c => c.errors) ?? BattleConfig.Load(Context.Options.AssetsDir);

    /// <summary>Takes the values a worker is reading (<see cref="DataPreload"/>) in place of reading them on first use.</summary>
    public void Preload(Task<BattleConfig> loading) => _loading = loading;

    public static BattleConfig Current => EngineContext.Current.GetSystem<BattleData>().Config;

    /// <summary>Replaces the loaded values (tests and tools).</summary>
    public void Set(BattleConfig config)
    {
        _config = config;
        _loading = null;
    }
}
