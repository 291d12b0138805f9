using Engine;

namespace Tarnwick;

/// <summary>
/// Calls a unit's callback so that a throwing listener is logged and the unit still leaves its showing state
/// (a unit stuck showing would refuse every later ad).
/// </summary>
internal static class AdCallback
{
    public static void Invoke(Action<string, DateTime>? callback, string network, DateTime utc)
    {
        if (callback is null) return;
        try { callback(network, utc); }
        catch (Exception e) { Debug.LogException(e); }
    }

    public static void Invoke(Action<bool, string, DateTime>? callback, bool success, string network, DateTime utc)
    {
        if (callback is null) return;
        try { callback(success, network, utc); }
        catch (Exception e) { Debug.LogException(e); }
    }

    public static void Invoke(Action<bool, string, double, string, DateTime>? callback, bool success, string itemType, double amount,
        string network, DateTime utc)
    {
        if (callback is null) return;
        try { callback(success, itemType, amount, network, utc); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
