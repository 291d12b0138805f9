namespace Engine;

internal enum TweenState
{
    /// <summary>In a manager's pool, not in use.</summary>
    Pooled,
    /// <summary>Created, not advanced yet: the only time its settings may change.</summary>
    Waiting,
    Playing,
    /// <summary>Completed or killed; returned to the pool at the end of the manager's next pass.</summary>
    Ended,
}
