using Engine;

namespace Vexmoor.Bench;

/// <summary>Colliders and tweens for the engine scene, added as those modules are available.</summary>
internal static class EngineSceneExtras
{
    public static void Attach(GameObject go, int index)
    {
    }
}
