using System.Collections;

namespace Engine;

/// <summary>A running iterator routine owned by a component. Yield it from another routine to wait for it.</summary>
public sealed class Routine
{
    internal enum WaitKind { NextFrame, ScaledUntil, RealUntil, EndOfFrame, Routine, Until, While }

    internal readonly Stack<IEnumerator> _stack = new(2);
    internal Component _owner;
    internal WaitKind _wait;
    internal float _until;
    internal Routine? _waitFor;
    internal Func<bool>? _condition;
    internal int _startFrame;

    internal Routine(Component owner, IEnumerator body)
    {
        _owner = owner;
        _stack.Push(body);
    }

    public bool IsRunning { get; internal set; } = true;
    public Component Owner => _owner;
}
