using Engine;

namespace vexmoor;

/// <summary>The bosses' data files of one running game, loaded once on first use.</summary>
public sealed class BossData : EngineSystem
{
    private BossConfig? _config;

    public BossConfig Config => _config ??= BossConfig.Load(Context.Options.AssetsDir);

    public static BossConfig Current => EngineContext.Current.GetSystem<BossData>().Config;

    /// <summary>Replaces the loaded values (tests and tools).</summary>
    public void Set(BossConfig config) => _config = config;
}
