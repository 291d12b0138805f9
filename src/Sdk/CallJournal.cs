using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;

namespace Sdk;

/// <summary>
/// What a stand-in SDK was asked to do, in order: kept in memory for tests and the developer panel and
/// appended as one JSON line per call to a journal file in the data folder. Calls may come from any thread.
/// </summary>
public sealed class CallJournal
{
    /// <summary>Written in place of a secret argument (a developer key): the journal never holds one in clear.</summary>
    public const string Redacted = "(redacted)";

    private readonly object _gate = new();
    private readonly List<SdkCall> _calls = new();
    private readonly string _sdk;
    private readonly UtcClock _clock;
    private readonly Logger _log;
    private long _sequence;
    private bool _writeFailed;
    private long _fileLength = -1;

    /// <summary>Calls kept in memory; the oldest go first (the file keeps them all).</summary>
    public int Capacity { get; set; } = 10_000;

    /// <summary>Above this size the journal file is moved aside to "&lt;name&gt;.1" (replacing the older one) and begun again.</summary>
    public long MaxFileBytes { get; set; } = 1 << 20;

    public CallJournal(string sdk, string? filePath, UtcClock clock, Logger log)
    {
        _sdk = sdk;
        FilePath = filePath;
        _clock = clock;
        _log = log;
    }

    /// <summary>The journal file; null keeps the calls in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>Raised after each call is recorded, on the thread that made it.</summary>
    public event Action<SdkCall>? Recorded;

    public IReadOnlyList<SdkCall> Calls
    {
        get { lock (_gate) return _calls.ToArray(); }
    }

    public int Count
    {
        get { lock (_gate) return _calls.Count; }
    }

    /// <summary>The recorded calls of one method, in order.</summary>
    public IReadOnlyList<SdkCall> CallsOf(string method)
    {
        lock (_gate) return _calls.Where(c => c.Method == method).ToArray();
    }

    public SdkCall Record(string method, params (string name, object? value)[] arguments)
    {
        var args = new KeyValuePair<string, object?>[arguments.Length];
        for (int i = 0; i < arguments.Length; i++) args[i] = new(arguments[i].name, Snapshot(arguments[i].value));
        SdkCall call;
        lock (_gate)
        {
            call = new SdkCall(++_sequence, _clock.UtcNow, _sdk, method, args);
            if (_calls.Count >= Capacity && _calls.Count > 0) _calls.RemoveRange(0, _calls.Count - Math.Max(0, Capacity - 1));
            _calls.Add(call);
            Append(call);
        }
        try { Recorded?.Invoke(call); }
        catch (Exception e) { _log.Exception(e, $"{_sdk} journal listener"); }
        return call;
    }

    /// <summary>Forgets the calls in memory; the file keeps them.</summary>
    public void Clear()
    {
        lock (_gate) _calls.Clear();
    }

    // Maps are copied, so a caller that changes its map later does not change what was recorded.
    private static object? Snapshot(object? value) => value switch
    {
        IDictionary<string, string> d => new Dictionary<string, string>(d),
        IDictionary<string, object> d => new Dictionary<string, object>(d),
        _ => value,
    };

    private void Append(SdkCall call)
    {
        if (FilePath is null || _writeFailed) return;
        try
        {
            byte[] line = Encoding.UTF8.GetBytes(ToJsonLine(call) + "\n");
            if (_fileLength < 0) _fileLength = File.Exists(FilePath) ? new FileInfo(FilePath).Length : 0;
            if (_fileLength > 0 && _fileLength + line.Length > MaxFileBytes)
            {
                File.Move(FilePath, FilePath + ".1", overwrite: true);
                _fileLength = 0;
            }
            using (var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read))
                stream.Write(line);
            _fileLength += line.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One error, then memory only: a full disk must not flood the log with one line per call.
            _writeFailed = true;
            _log.Error($"The {_sdk} journal could not be written ({FilePath}): {e.Message}");
        }
    }

    public static string ToJsonLine(SdkCall call)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("seq", call.Sequence);
            w.WriteString("time", call.UtcTime.ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("sdk", call.Sdk);
            w.WriteString("call", call.Method);
            w.WritePropertyName("args");
            w.WriteStartObject();
            foreach (var (name, value) in call.Arguments)
            {
                w.WritePropertyName(name);
                WriteValue(w, value);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case IDictionary dict:
                w.WriteStartObject();
                foreach (DictionaryEntry e in dict)
                {
                    w.WritePropertyName(Convert.ToString(e.Key, CultureInfo.InvariantCulture) ?? "");
                    WriteValue(w, e.Value);
                }
                w.WriteEndObject();
                break;
            default: w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }

    internal static string Describe(object? value) => value switch
    {
        null => "null",
        IDictionary d => "{" + string.Join(", ", Entries(d).Select(e => e.Key + ": " + Describe(e.Value))) + "}",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    // A generic dictionary enumerates key-value pairs, not DictionaryEntry: only IDictionary's own enumerator gives those.
    private static List<DictionaryEntry> Entries(IDictionary d)
    {
        var list = new List<DictionaryEntry>(d.Count);
        foreach (DictionaryEntry e in d) list.Add(e);
        return list;
    }
}
