using Engine;

namespace vexmoor;

/// <summary>Registers the battle's templates (hero, enemies, shots, effects, backgrounds) and builds the battlefield.</summary>
public static class BattleContent
{
    public static void Register(EngineContext ctx)
    {
    }

    /// <summary>Builds the world part of the scene "Battle": camera, background, battle manager, hero, pool.</summary>
    public static void BuildField(EngineContext ctx)
    {
    }
}
