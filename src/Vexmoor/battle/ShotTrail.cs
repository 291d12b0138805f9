using Engine;

namespace vexmoor;

/// <summary>A shot's trail; cleared whenever the shot starts again.</summary>
public sealed class ShotTrail : Component
{
    public int clearCount;

    public void Clear() => clearCount++;
}
