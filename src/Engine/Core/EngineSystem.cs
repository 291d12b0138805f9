namespace Engine;

/// <summary>
/// A subsystem owned by one <see cref="EngineContext"/> (physics, tweens, UI events, audio, rendering lists).
/// Systems are created on first use through <see cref="EngineContext.GetSystem{T}"/> and receive the frame
/// phases in the order they were created.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>The context this system belongs to; set before <see cref="OnCreate"/>.</summary>
    public EngineContext Context { get; internal set; } = null!;

    protected internal virtual void OnCreate() { }
    /// <summary>After input is sampled and before Start: pointer event delivery.</summary>
    protected internal virtual void OnInput() { }
    /// <summary>Contact detection and trigger/collision callbacks, before Update.</summary>
    protected internal virtual void OnPhysics() { }
    /// <summary>After routines resumed, before LateUpdate: tweens advance here.</summary>
    protected internal virtual void OnAfterRoutines() { }
    /// <summary>After LateUpdate, before drawing.</summary>
    protected internal virtual void OnBeforeDraw() { }
    /// <summary>At the very end of the frame, after destroyed objects were removed.</summary>
    protected internal virtual void OnEndOfFrame() { }
    /// <summary>Before the objects of a scene are torn down for a scene load.</summary>
    protected internal virtual void OnSceneUnloading() { }
    /// <summary>When the context shuts down.</summary>
    protected internal virtual void OnShutdown() { }
}

/// <summary>Gives each system type a small index so that lookups avoid a dictionary.</summary>
internal static class SystemSlot
{
    private static int s_next;
    internal static int Count => Volatile.Read(ref s_next);
    internal static int Next() => Interlocked.Increment(ref s_next) - 1;
}

internal static class SystemSlot<T> where T : EngineSystem
{
    internal static readonly int Index = SystemSlot.Next();
}
