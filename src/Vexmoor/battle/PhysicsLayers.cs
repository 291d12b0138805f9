using Engine;

namespace vexmoor;

/// <summary>
/// The battle's physics layers and which of them meet. Every layer number of the game is declared here; the
/// units and contents name these constants.
/// </summary>
public static class PhysicsLayers
{
    public const int Hero = 8;
    public const int Ground = 9;
    /// <summary>A wave enemy or boss walking.</summary>
    public const int EnemyMove = 10;
    /// <summary>A wave enemy or boss attacking.</summary>
    public const int EnemyAttack = 11;
    /// <summary>Attack areas: a unit's reach, hit zones.</summary>
    public const int AttackArea = 12;
    /// <summary>Shots that strike the hero's body (thrown bones).</summary>
    public const int Shot = 13;
    /// <summary>The Death Hunter while hidden: meets nothing of the battle's.</summary>
    public const int Hidden = 14;

    private static readonly (int layer, string name)[] s_named =
    {
        (Hero, "Hero"), (Ground, "Ground"), (EnemyMove, "EnemyMove"), (EnemyAttack, "EnemyAttack"),
        (AttackArea, "AttackArea"), (Shot, "Shot"),
    };

    /// <summary>Names the layers and sets which of them meet.</summary>
    public static void SetUp()
    {
        foreach (var (layer, name) in s_named) LayerMask.SetName(layer, name);
        // Nothing meets the battle's layers but what is allowed below.
        for (int a = 0; a < 32; a++)
            foreach (var (b, _) in s_named) Physics2D.IgnoreLayerCollision(a, b, true);
        // Attack areas see units; the hero stands on the ground; thrown bones strike the hero's body.
        foreach (var unitLayer in new[] { Hero, EnemyMove, EnemyAttack })
            Physics2D.IgnoreLayerCollision(AttackArea, unitLayer, false);
        Physics2D.IgnoreLayerCollision(Hero, Ground, false);
        Physics2D.IgnoreLayerCollision(Shot, Hero, false);
    }
}
