using Engine;

namespace vexmoor;

/// <summary>
/// Typed access to the preference store: ints and strings as they are, and lists, dictionaries and objects
/// as the Base64 text of a serialised buffer. A version stamp wipes the whole store when it changes.
/// </summary>
public static class PlayerPrefEx
{
    private const string VersionKey = "_playerPrefEx";

    // Per running game: two games in one process must not share a stored-text buffer.
    public static PrefSerializer _binaryFormatter
    {
        get => GameRefs.Current.prefSerializer ??= new PrefSerializer();
        set => GameRefs.Current.prefSerializer = value;
    }

    public static MemoryStream _memoryStream
    {
        get => GameRefs.Current.prefStream ??= new MemoryStream();
        set => GameRefs.Current.prefStream = value;
    }
    private const string BuiltInVersion = "0.0.10";

    /// <summary>The version stamp of the stored data; per running game, like the buffer.</summary>
    public static string _playerPrefEx
    {
        get => GameRefs.CurrentOrNull?.prefVersion ?? BuiltInVersion;
        set => GameRefs.Current.prefVersion = value;
    }

    /// <summary>
    /// Prepares the store; a stored stamp other than ours (or none, on a first run) wipes every key. What a
    /// wipe removes is first copied beside the preference file and logged, so a player's gems can be restored.
    /// </summary>
    public static void init()
    {
        _binaryFormatter = NewSerializer();
        _memoryStream = new MemoryStream();
        string stamp = getString(VersionKey);
        if (stamp != _playerPrefEx)
        {
            var store = EngineContext.Current.GetSystem<PrefsStore>();
            if (store.Count > 0) LogWipe(store, stamp);
            PlayerPrefs.DeleteAll();
            PlayerPrefs.SetString(VersionKey, _playerPrefEx);
        }
    }

    private static void LogWipe(PrefsStore store, string stamp)
    {
        var keys = new List<string>(store.Keys);
        keys.Sort(StringComparer.Ordinal);
        string? copy = store.WriteCopy("wiped");
        string found = PlayerPrefs.KindOf(VersionKey) == PrefKind.None ? "no version stamp" : $"the version stamp \"{stamp}\"";
        Debug.LogWarning($"Preferences: the store holds {found}, not \"{_playerPrefEx}\", so its {keys.Count} key(s) are wiped: " +
                         string.Join(", ", keys) + ". " +
                         (copy is null ? "No copy could be written." : $"A copy of them is in {copy}."));
    }

    /// <summary>
    /// Lets the caller's own record type be stored and read back as an object, a list element or a dictionary
    /// entry. Stored text can name only types registered here (per running context) or the built-in set.
    /// </summary>
    public static void registerType<T>() => PrefTypeAllowList.Current.Register<T>();

    public static void setPrefVersion(string ver) => _playerPrefEx = ver;
    public static string getPrefVersion() => _playerPrefEx;

    public static void setInt(string key, int inInt) => PlayerPrefs.SetInt(key, inInt);

    public static int getInt(string key, int defaultInt) => PlayerPrefs.HasKey(key) ? PlayerPrefs.GetInt(key, defaultInt) : defaultInt;

    public static void setString(string key, string inString) => PlayerPrefs.SetString(key, inString);

    public static string getString(string key) => PlayerPrefs.GetString(key, "");

    public static void setList<T>(string key, List<T> inList)
    {
        if (inList is List<Item> items)
        {
            SetItems(key, items);
            return;
        }
        string text = Write(inList);
        PlayerPrefs.DeleteKey(key);
        PlayerPrefs.SetString(key, text);
    }

    /// <summary>The stored list; null when the key is missing or empty. Another stored type is a cast error.</summary>
    public static List<T>? getList<T>(string key)
    {
        if (!TryRead(key, out object? value)) return null;
        return value is null ? null : (List<T>)value;
    }

    public static void setDic<TKey, TValue>(string key, Dictionary<TKey, TValue> inDic) where TKey : notnull =>
        PlayerPrefs.SetString(key, Write(inDic));

    /// <summary>The stored dictionary; a new empty one when the key is missing or empty, null when null was stored.</summary>
    public static Dictionary<TKey, TValue>? getDic<TKey, TValue>(string key) where TKey : notnull
    {
        if (!TryRead(key, out object? value)) return new Dictionary<TKey, TValue>();
        return value is null ? null : (Dictionary<TKey, TValue>)value;
    }

    public static void setClass<T>(string key, T inClass) => PlayerPrefs.SetString(key, Write(inClass));

    public static T? getClass<T>(string key)
    {
        if (!TryRead(key, out object? value)) return default;
        return value is null ? default : (T)value;
    }

    /// <summary>As <see cref="getClass{T}(string)"/>; the default only stands in for a missing or empty key.</summary>
    public static T? getClass<T>(string key, T defaultValue)
    {
        if (!TryRead(key, out object? value)) return defaultValue;
        return value is null ? default : (T)value;
    }

    public static string ObjectToStr<T>(string key, T _saveMe)
    {
        string text = Write(_saveMe);
        PlayerPrefs.DeleteKey(key);
        PlayerPrefs.SetString(key, text);
        return text;
    }

    /// <summary>The stored object, or null when the text is empty or holds something that is not a T.</summary>
    public static T? StrToObject<T>(string key) where T : class
    {
        string text = PlayerPrefs.GetString(key, "");
        if (text.Length == 0) return null;
        _binaryFormatter = NewSerializer();
        return Decode(text) as T;
    }

    private static string Write(object? value)
    {
        _binaryFormatter = NewSerializer();
        _memoryStream = new MemoryStream();
        _binaryFormatter.Serialize(_memoryStream, value);
        // The whole buffer, zero tail included: readers stop at the serialiser's end record.
        var buffer = _memoryStream.GetBuffer();
        return Convert.ToBase64String(buffer, 0, buffer.Length);
    }

    // The same stored text as Write gives (the whole buffer, zero tail included), from buffers kept per key.
    private static void SetItems(string key, List<Item> items)
    {
        var refs = GameRefs.Current;
        if (!refs.prefListStreams.TryGetValue(key, out var stream)) refs.prefListStreams[key] = stream = new MemoryStream();
        stream.SetLength(0);
        PrefSerializer.SerializeItems(stream, items);
        var buffer = stream.GetBuffer();
        int length = (int)stream.Length;
        Array.Clear(buffer, length, buffer.Length - length); // a longer earlier list left its bytes there
        int chars = (buffer.Length + 2) / 3 * 4;
        if (refs.prefListChars.Length < chars) refs.prefListChars = new char[chars];
        Convert.TryToBase64Chars(buffer, refs.prefListChars, out int written);
        refs.prefStream = stream;
        PlayerPrefs.SetString(key, refs.prefListChars.AsSpan(0, written));
    }

    private static bool TryRead(string key, out object? value)
    {
        _binaryFormatter = NewSerializer();
        _memoryStream = new MemoryStream();
        value = null;
        if (!PlayerPrefs.HasKey(key)) return false;
        string text = PlayerPrefs.GetString(key, "");
        if (text.Length == 0) return false;
        value = Decode(text);
        return true;
    }

    private static PrefSerializer NewSerializer() => new(PrefTypeAllowList.Current);

    private static object? Decode(string text)
    {
        byte[] bytes = Convert.FromBase64String(text);
        _memoryStream = new MemoryStream(bytes, writable: false);
        return _binaryFormatter.Deserialize(_memoryStream);
    }
}
