using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace vexmoor;

/// <summary>
/// Reads the designers' JSON data files of one folder. A missing file keeps the built-in values; a malformed
/// one is reported as "folder/file: member: problem; using the built-in values." (logged and collected) and
/// also keeps them, so a bad edit never stops the game.
/// </summary>
public sealed class DataFileReader
{
    private static readonly JsonSerializerOptions s_json = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter() },
    };

    private readonly string _dir;
    private readonly string _folderName;
    private readonly List<string> _errors;

    public DataFileReader(string assetsDir, string folderName, List<string> errors)
    {
        _dir = Path.Combine(assetsDir, folderName);
        _folderName = folderName;
        _errors = errors;
    }

    public T Read<T>(string file, T fallback) where T : class
    {
        string path = Path.Combine(_dir, file);
        if (!File.Exists(path)) return fallback;
        try
        {
            var value = JsonSerializer.Deserialize<T>(File.ReadAllText(path), s_json);
            if (value is null) { Error(file, "$", "the file holds no object"); return fallback; }
            return value;
        }
        catch (JsonException e)
        {
            Error(file, string.IsNullOrEmpty(e.Path) ? "$" : e.Path!, FirstLine(e.Message));
            return fallback;
        }
        catch (IOException e)
        {
            Error(file, "$", e.Message);
            return fallback;
        }
    }

    public void Error(string file, string member, string what)
    {
        string line = _folderName + "/" + file + ": " + member + ": " + what + "; using the built-in values.";
        _errors.Add(line);
        EngineContext.CurrentOrNull?.Log.Error(line);
    }

    private static string FirstLine(string s)
    {
        int i = s.IndexOf('\n');
        return i < 0 ? s : s[..i];
    }
}
