/*
 * Forwards static preference calls to the PrefsStore of the current context and keeps no values
 * itself.
 */
namespace Engine;

/// <summary>The current context's preference store (<see cref="PrefsStore"/>).</summary>
public static class PlayerPrefs
{
    /// <summary>
    /// Looked up on every call, so a change of the current context takes effect at once.
    /// </summary>
    private static PrefsStore Store => EngineContext.Current.GetSystem<PrefsStore>();

    /// <summary>
    /// The default is also returned when the key holds a string.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    /// <summary>
    /// Marks the store changed even for equal text, unlike the string overload.
    /// </summary>
    public static void SetString(string key, ReadOnlySpan<char> value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static PrefKind KindOf(string key) => Store.KindOf(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();
}
