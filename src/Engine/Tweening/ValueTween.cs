/*
 * Interpolates between two stored endpoints and hands each result to one of two setter forms. Init
 * must run first, since it supplies the lerp and endpoints that CaptureStart and Apply use.
 */
namespace Engine;

/// <summary>Tweens a value through a setter, from a fixed value or from what a getter reads when it starts.</summary>
internal sealed class ValueTween<T> : Tween
{
    private Func<T>? _getter;
    private Action<T>? _setter;
    private Action<object, T>? _stateSetter;
    private object? _setterState;
    private Func<T, T, float, T> _lerp = null!;
    private T _from = default!;
    private T _to = default!;

    internal void Init(Func<T>? getter, T from, T to, Action<T>? setter, object? state, Action<object, T>? stateSetter)
    {
        // Looked up on each Init, so a later SetLerp leaves this tween unchanged; throws when T
        // has no lerp.
        _lerp = TweenLerp<T>.Get();
        _getter = getter;
        _from = from;
        _to = to;
        _setter = setter;
        _setterState = state;
        _stateSetter = stateSetter;
    }

    private protected override void CaptureStart()
    {
        // With no getter, the start value given to Init stands.
        if (_getter != null) _from = _getter();
    }

    private protected override void Apply(float e)
    {
        var v = _lerp(_from, _to, e);
        if (_setter != null) _setter(v);
        else _stateSetter?.Invoke(_setterState!, v);
    }

    /// <summary>
    /// Drops references so an idle instance keeps no closure or state alive; _lerp can stay because
    /// Init overwrites it.
    /// </summary>
    private protected override void ClearPayload()
    {
        _getter = null;
        _setter = null;
        _stateSetter = null;
        _setterState = null;
        _from = default!;
        _to = default!;
    }
}
