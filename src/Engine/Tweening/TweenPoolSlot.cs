namespace Engine;

/// <summary>Gives each pooled tween type a small index so that a manager finds its pool without a dictionary.</summary>
internal static class TweenPoolSlot
{
    private static int s_next;
    internal static int Next() => Interlocked.Increment(ref s_next) - 1;
}

internal static class TweenPoolSlot<T> where T : Tween
{
    internal static readonly int Index = TweenPoolSlot.Next();
}
