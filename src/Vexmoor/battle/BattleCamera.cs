using Engine;

namespace vexmoor;

/// <summary>Where the battle finds its main camera object.</summary>
internal static class BattleCamera
{
    public const string ObjectName = "Main Camera";

    public static Transform? MainTransform() => Camera.main?.transform ?? GameObject.Find(ObjectName)?.transform;

    /// <summary>The camera a shake moves, or null while the player has turned "Screen shake" off.</summary>
    public static Transform? ShakeTarget() => ScreenShake.Enabled ? MainTransform() : null;
}
