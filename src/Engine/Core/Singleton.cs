namespace Engine;

internal static class SingletonIndex
{
    private static int s_next;
    internal static int Next() => Interlocked.Increment(ref s_next) - 1;
}

/// <summary>
/// A plain single instance, created on first read with the parameterless constructor; assigning replaces it.
/// The instance belongs to the running context, so a new host starts without one.
/// </summary>
public class Singleton<T> where T : class, new()
{
    private static readonly int s_slot = SingletonIndex.Next();

    public static T Instance
    {
        get
        {
            ref object? slot = ref EngineContext.Current.SingletonSlot(s_slot);
            if (slot is not T value)
            {
                value = new T();
                slot = value;
            }
            return value;
        }
        set => EngineContext.Current.SingletonSlot(s_slot) = value;
    }

    /// <summary>True when an instance exists, without creating one.</summary>
    public static bool HasInstance => EngineContext.CurrentOrNull?.SingletonSlot(s_slot) is T;
}
