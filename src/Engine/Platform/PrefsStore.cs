using System.Buffers;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The preference store of one context: int and string values by key, kept in "prefs.json" in the data
/// folder. A change is written 0.5 s (real time) after the first unsaved change, at <see cref="Save"/> and at
/// shutdown, always atomically (see <see cref="AtomicFile"/>). The timed write goes to a writer thread, so the
/// frame neither waits for the disk nor allocates; <see cref="Save"/> and shutdown write before they return.
/// A file whose content cannot be parsed is moved aside as "prefs.json.corrupt-&lt;timestamp&gt;", an error is
/// logged and the store starts empty. A parsed file with some bad values keeps every good key; the bad ones are
/// logged and written with their keys to "prefs.json.rejected-&lt;timestamp&gt;". A file that cannot be opened
/// (no permission, locked) is left untouched: the store runs on defaults and never writes over it. A
/// temporary file left by an interrupted write is discarded and never replaces the file.
/// </summary>
public sealed class PrefsStore : EngineSystem
{
    public const string FileName = "prefs.json";
    public const float SaveDelaySeconds = 0.5f;
    private const float RetryDelaySeconds = 5f;

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private bool _dirty;
    private double _dueAt;

    public string FilePath => _filePath ??= Path.Combine(Context.DataDir, FileName);
    private string? _filePath, _tempPath;

    // Kept between writes: a save after every stage must not leave garbage behind.
    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    private Utf8JsonWriter? _json;

    private BackgroundFileWriter? _writer;
    private bool _readOnly;

    /// <summary>Whether there are changes not yet on disk.</summary>
    public bool HasUnsavedChanges => _dirty || (_writer?.Busy ?? false);

    /// <summary>Completed writes of the file since the store was created.</summary>
    public int WriteCount { get; private set; }

    public int Count => _values.Count;

    /// <summary>True when the file exists but could not be opened: nothing is written over it this run.</summary>
    public bool IsReadOnly => _readOnly;

    /// <summary>The stored keys, in no particular order.</summary>
    public IEnumerable<string> Keys => _values.Keys;

    protected internal override void OnCreate() => Load();

    protected internal override void OnEndOfFrame()
    {
        TakeWriterResults();
        if (_dirty && Context.Time.realtimeSinceStartup >= _dueAt) WriteInBackground();
    }

    protected internal override void OnShutdown()
    {
        _writer?.Dispose();
        TakeWriterResults();
        if (_dirty) Write();
    }

    /// <summary>Waits for a timed write still on its way to the disk and takes its result.</summary>
    public void WaitForPendingWrite()
    {
        _writer?.WaitIdle();
        TakeWriterResults();
    }

    // --- values ---------------------------------------------------------------------------------
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var e) && !e.IsText ? e.Number : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_values.TryGetValue(key, out var e) || !e.IsText) return defaultValue;
        if (e.Text is not null) return e.Text;
        var text = new string(e.Chars!, 0, e.Length);
        _values[key] = e with { Text = text }; // the buffer stays for the next write of the key
        return text;
    }

    public void SetInt(string key, int value) => Set(key, new Entry(value, null));

    public void SetString(string key, string? value) => Set(key, new Entry(0, value ?? ""));

    /// <summary>
    /// Sets a string from characters into the key's own buffer, so that a value rewritten again and again (a
    /// saved list) allocates nothing once its buffer is large enough. Always counts as a change.
    /// </summary>
    public void SetString(string key, ReadOnlySpan<char> value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ref var e = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out bool exists);
        var chars = exists && e.Chars is { } kept && kept.Length >= value.Length ? kept : new char[value.Length];
        value.CopyTo(chars);
        e = new Entry(0, null, chars, value.Length);
        MarkDirty();
    }

    /// <summary>Whether <paramref name="key"/> holds an int, a string, or nothing.</summary>
    public PrefKind KindOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_values.TryGetValue(key, out var e)) return PrefKind.None;
        return e.IsText ? PrefKind.String : PrefKind.Int;
    }

    /// <summary>
    /// Writes every value now held into "prefs.json.&lt;tag&gt;-&lt;timestamp&gt;" beside the file, for a copy
    /// before a wipe; returns its path, or null (logged) when it could not be written.
    /// </summary>
    public string? WriteCopy(string tag)
    {
        Serialize();
        string path = StampedPath(tag);
        try
        {
            AtomicFile.Write(path, _buffer.WrittenSpan);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Context.Log.Error($"Could not write a copy of the preference store to {path}: {e.Message}");
            return null;
        }
    }

    private string StampedPath(string tag) => $"{FilePath}.{tag}-{DateTime.UtcNow:yyyyMMdd'T'HHmmssfff'Z'}";

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.Remove(key)) MarkDirty();
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        MarkDirty();
    }

    /// <summary>Writes pending changes now.</summary>
    public void Save()
    {
        WaitForPendingWrite();
        if (_dirty) Write();
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.Chars is null && old.Number == entry.Number && old.Text == entry.Text) return;
        _values[key] = entry;
        MarkDirty();
    }

    private void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        _dueAt = Context.Time.realtimeSinceStartup + SaveDelaySeconds;
    }

    // --- file -----------------------------------------------------------------------------------
    private void WriteInBackground()
    {
        if (SkipWrite()) return;
        Serialize();
        _writer ??= new BackgroundFileWriter(FilePath, _tempPath ??= AtomicFile.TempPathOf(FilePath));
        _writer.Post(_buffer.WrittenSpan);
        _dirty = false;
    }

    private void TakeWriterResults()
    {
        if (_writer is null) return;
        _writer.TakeResults(out int written, out string? error);
        WriteCount += written;
        if (error is null) return;
        // The changes go out again a little later; the previous file is untouched.
        if (!_dirty)
        {
            _dirty = true;
            _dueAt = Context.Time.realtimeSinceStartup + RetryDelaySeconds;
        }
        Context.Log.Error($"Could not write the preference store {FilePath}: {error}");
    }

    private void Serialize()
    {
        _buffer.ResetWrittenCount();
        var json = _json ??= new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true });
        json.Reset(_buffer);
        json.WriteStartObject();
        foreach (var (key, e) in _values)
        {
            if (e.Text is not null) json.WriteString(key, e.Text);
            else if (e.Chars is not null) json.WriteString(key, e.Chars.AsSpan(0, e.Length));
            else json.WriteNumber(key, e.Number);
        }
        json.WriteEndObject();
        json.Flush();
    }

    private void Write()
    {
        if (SkipWrite()) return;
        Serialize();
        try
        {
            AtomicFile.Write(FilePath, _tempPath ??= AtomicFile.TempPathOf(FilePath), _buffer.WrittenSpan);
            _dirty = false;
            WriteCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep the changes and try again a little later; the previous file is untouched.
            _dueAt = Context.Time.realtimeSinceStartup + RetryDelaySeconds;
            Context.Log.Error($"Could not write the preference store {FilePath}: {e.Message}");
        }
    }

    /// <summary>A file that could not be opened is the player's: the changes of this run stay in memory.</summary>
    private bool SkipWrite()
    {
        if (!_readOnly) return false;
        _dirty = false;
        return true;
    }

    private void Load()
    {
        string path = FilePath;
        string temp = AtomicFile.TempPathOf(path);
        if (File.Exists(temp))
        {
            try
            {
                File.Delete(temp);
                Context.Log.Warning($"Discarded an unfinished preference write ({temp}); {FileName} is kept as it was.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Context.Log.Warning($"Could not remove the unfinished preference write {temp}: {e.Message}");
            }
        }
        if (!File.Exists(path)) return;

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not the content's fault: leave the file as it is and never write over it this run.
            _readOnly = true;
            Context.Log.Error($"The preference store {path} cannot be opened ({e.Message}); the game runs on default preferences and will not write over the file this run.");
            return;
        }

        var rejected = new List<(string key, string raw, string why)>();
        string? problem = Parse(bytes, rejected);
        if (problem is null)
        {
            if (rejected.Count > 0) SetAsideRejected(rejected);
            return;
        }

        _values.Clear();
        string aside = StampedPath("corrupt");
        try
        {
            File.Move(path, aside, overwrite: true);
            Context.Log.Error($"The preference store {path} could not be read ({problem}); it was moved to {aside} and preferences start empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Context.Log.Error($"The preference store {path} could not be read ({problem}) nor moved aside ({e.Message}); preferences start empty.");
        }
    }

    /// <summary>Bad values are dropped from the store but kept, with their keys, in a file beside it.</summary>
    private void SetAsideRejected(List<(string key, string raw, string why)> rejected)
    {
        string aside = StampedPath("rejected");
        string? failure = null;
        try
        {
            var buffer = new ArrayBufferWriter<byte>(256);
            using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                json.WriteStartObject();
                foreach (var (key, raw, _) in rejected)
                {
                    json.WritePropertyName(key);
                    json.WriteRawValue(raw, skipInputValidation: true);
                }
                json.WriteEndObject();
            }
            AtomicFile.Write(aside, buffer.WrittenSpan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
        }
        foreach (var (key, _, why) in rejected)
        {
            Context.Log.Error(failure is null
                ? $"The preference store {FilePath}: the value of '{key}' is {why}; it was dropped and kept in {aside}, the other keys are kept."
                : $"The preference store {FilePath}: the value of '{key}' is {why}; it was dropped (it could not be kept in {aside}: {failure}), the other keys are kept.");
        }
    }

    /// <summary>
    /// Fills the store from the file's bytes key by key; a value that is neither a string nor a 32-bit whole
    /// number goes to <paramref name="rejected"/>. Returns what is wrong with the file as a whole, or null.
    /// </summary>
    private string? Parse(byte[] bytes, List<(string key, string raw, string why)> rejected)
    {
        // Editors on some systems put a byte order mark in front; it is no part of the JSON.
        ReadOnlyMemory<byte> content = bytes;
        if (bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) content = content[3..];
        try
        {
            using var doc = JsonDocument.Parse(content);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return $"expected an object of values, found {root.ValueKind}";
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        _values[p.Name] = new Entry(0, p.Value.GetString()!);
                        break;
                    case JsonValueKind.Number when p.Value.TryGetInt32(out int n):
                        _values[p.Name] = new Entry(n, null);
                        break;
                    default:
                        _values.Remove(p.Name);
                        rejected.Add((p.Name, p.Value.GetRawText(), p.Value.ValueKind == JsonValueKind.Number
                            ? $"{Shorten(p.Value.GetRawText())}, not a whole number from {int.MinValue} to {int.MaxValue}"
                            : $"{Shorten(p.Value.GetRawText())}, neither a string nor a whole number"));
                        break;
                }
            }
            return null;
        }
        catch (JsonException e)
        {
            return "not valid JSON: " + e.Message;
        }
    }

    private static string Shorten(string raw) => raw.Length <= 40 ? raw : raw[..40] + "…";

    /// <summary>An int (Text and Chars null) or a string: Text, or the first Length of Chars (both when read back).</summary>
    private readonly record struct Entry(int Number, string? Text, char[]? Chars = null, int Length = 0)
    {
        public bool IsText => Text is not null || Chars is not null;
    }
}
