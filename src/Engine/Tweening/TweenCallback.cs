namespace Engine;

/// <summary>One callback slot: a plain delegate, or a delegate with a state object so the caller needs no closure.</summary>
internal struct TweenCallback
{
    public Action? Plain;
    public Action<object>? WithState;
    public object? State;

    public readonly bool IsSet => Plain != null || WithState != null;

    public void Set(Action action)
    {
        Plain = action;
        WithState = null;
        State = null;
    }

    public void Set(object state, Action<object> action)
    {
        Plain = null;
        WithState = action;
        State = state;
    }

    public readonly void Invoke()
    {
        if (Plain != null) Plain();
        else WithState?.Invoke(State!);
    }

    public void Clear() => this = default;
}
