using Engine;

namespace vexmoor;

/// <summary>The bosses' data files of one running game, loaded once on first use.</summary>
public sealed class BossData : EngineSystem
{
    private BossConfig? _config;
    private Task<BossConfig>? _loading;

    public BossConfig Config => _config ??=
        DataPreload.Take(ref _loading, Context.Log, "the bosses' data", c => c.errors) ?? BossConfig.Load(Context.Options.AssetsDir);

    /// <summary>Takes the values a worker is reading (<see cref="DataPreload"/>) in place of reading them on first use.</summary>
    public void Preload(Task<BossConfig> loading) => _loading = loading;

    public static BossConfig Current => EngineContext.Current.GetSystem<BossData>().Config;

    /// <summary>Replaces the loaded values (tests and tools).</summary>
    public void Set(BossConfig config)
    {
        _config = config;
        _loading = null;
    }
}
