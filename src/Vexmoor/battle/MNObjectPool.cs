namespace vexmoor;

/// <summary>The pool of the loaded battle scene: shots, effects, damage numbers, markers and area attacks.</summary>
public sealed class MNObjectPool : MNPool
{
    public static MNObjectPool? instance;

    protected override void Awake()
    {
        base.Awake();
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
