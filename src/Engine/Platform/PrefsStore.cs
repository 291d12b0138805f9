using System.Buffers;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The preference store of one context: int and string values by key, kept in "prefs.json" in the data
/// folder. A change is written 0.5 s (real time) after the first unsaved change, at <see cref="Save"/> and at
/// shutdown, always atomically (see <see cref="AtomicFile"/>). The timed write goes to a writer thread, so the
/// frame neither waits for the disk nor allocates; <see cref="Save"/> and shutdown write before they return.
/// A file that cannot be read is moved aside as "prefs.json.corrupt-&lt;timestamp&gt;", an error is logged and
/// the store starts empty; a temporary file left by an interrupted write is discarded and never replaces the file.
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

    /// <summary>Whether there are changes not yet on disk.</summary>
    public bool HasUnsavedChanges => _dirty || (_writer?.Busy ?? false);

    /// <summary>Completed writes of the file since the store was created.</summary>
    public int WriteCount { get; private set; }

    public int Count => _values.Count;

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
        return _values.TryGetValue(key, out var e) && e.Text is null ? e.Number : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var e) && e.Text is not null ? e.Text : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, new Entry(value, null));

    public void SetString(string key, string? value) => Set(key, new Entry(0, value ?? ""));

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
        if (_values.TryGetValue(key, out var old) && old.Number == entry.Number && old.Text == entry.Text) return;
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
            if (e.Text is null) json.WriteNumber(key, e.Number);
            else json.WriteString(key, e.Text);
        }
        json.WriteEndObject();
        json.Flush();
    }

    private void Write()
    {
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

        string? problem;
        try
        {
            problem = Parse(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        if (problem is null) return;

        _values.Clear();
        string aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd'T'HHmmssfff'Z'}";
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

    /// <summary>Fills the store from the file's bytes; returns what is wrong with them, or null.</summary>
    private string? Parse(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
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
                        return $"the value of '{p.Name}' is neither a string nor a whole number";
                }
            }
            return null;
        }
        catch (JsonException e)
        {
            return "not valid JSON: " + e.Message;
        }
    }

    /// <summary>An int (Text null) or a string.</summary>
    private readonly record struct Entry(int Number, string? Text);
}
