using Engine;

namespace vexmoor;

/// <summary>The battle's data files of one running game, loaded once on first use.</summary>
public sealed class BattleData : EngineSystem
{
    private BattleConfig? _config;

    public BattleConfig Config => _config ??= BattleConfig.Load(Context.Options.AssetsDir);

    public static BattleConfig Current => EngineContext.Current.GetSystem<BattleData>().Config;

    /// <summary>Replaces the loaded values (tests and tools).</summary>
    public void Set(BattleConfig config) => _config = config;
}
