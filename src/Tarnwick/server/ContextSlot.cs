using Engine;

namespace Tarnwick;

/// <summary>
/// A value of the running context (a loaded settings asset, a counter), so that every host and every test
/// starts without the last one's.
/// </summary>
internal sealed class ContextSlot<T>
{
    public T? Value;

    public static ContextSlot<T> Current => Singleton<ContextSlot<T>>.Instance;
}
