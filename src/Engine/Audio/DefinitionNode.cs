/*
 * Pairs each JSON value with its file name and member path, so that readers of definition files
 * can report exactly where a check failed. A reader parses the text with ParseDocument, wraps the
 * root element in a node with an empty path, and steps down through Required, Optional, Entries or
 * Items, which hand out nodes with longer paths. The As methods then check kind and range and
 * return plain values; a broken rule ends the read with a SoundDefinitionException. Nodes are
 * views into the JsonDocument, so they can be used only until it is disposed.
 */
using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// One value of a definition file together with its member path, so that every check can name where it
/// failed. Members are read by hand: the data decides values, never types.
/// </summary>
internal readonly struct DefinitionNode
{
    /// <summary>
    /// Comments and trailing commas are accepted in definition files. Nesting deeper than 32 levels
    /// fails in the parser and reaches the caller as a SoundDefinitionException like other
    /// malformed JSON.
    /// </summary>
    private static readonly JsonDocumentOptions s_options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 32,
    };

    public DefinitionNode(string file, string path, JsonElement element)
    {
        File = file;
        Path = path;
        Element = element;
    }

    public string File { get; }
    public string Path { get; }
    public JsonElement Element { get; }

    /// <summary>Parses a whole file; the caller disposes the document after reading.</summary>
    public static JsonDocument ParseDocument(string file, string text)
    {
        try
        {
            return JsonDocument.Parse(text, s_options);
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is long line ? $" at line {line + 1}, position {e.BytePositionInLine + 1}" : "";
            throw new SoundDefinitionException(file, "", $"not valid JSON{where}: {FirstSentence(e.Message)}");
        }
    }

    public SoundDefinitionException Error(string problem) => new(File, Path, problem);

    /// <summary>
    /// Builds the path from the name alone, so it can also point at a member that is missing: "pan"
    /// under "tracks.bass" is reported as "tracks.bass.pan".
    /// </summary>
    public SoundDefinitionException Error(string member, string problem) => new(File, Child(member), problem);

    /// <summary>Requires an object whose members are all among <paramref name="known"/>, each at most once.</summary>
    public void ExpectObject(params string[] known)
    {
        if (Element.ValueKind != JsonValueKind.Object)
            throw Error($"expected an object, found {Describe(Element.ValueKind)}");
        // JsonDocument keeps repeated members and a lookup returns the last one, so without this
        // check an earlier value would be dropped silently.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in Element.EnumerateObject())
        {
            if (Array.IndexOf(known, p.Name) < 0)
                throw Error(p.Name, $"unknown member (known members: {string.Join(", ", known)})");
            if (!seen.Add(p.Name))
                throw Error(p.Name, "appears more than once");
        }
    }

    /// <summary>Requires an object and returns its members, whatever their names (a map of named entries).</summary>
    public List<(string Name, DefinitionNode Node)> Entries()
    {
        if (Element.ValueKind != JsonValueKind.Object)
            throw Error($"expected an object, found {Describe(Element.ValueKind)}");
        var result = new List<(string, DefinitionNode)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in Element.EnumerateObject())
        {
            if (!seen.Add(p.Name)) throw Error(p.Name, "appears more than once");
            result.Add((p.Name, new DefinitionNode(File, Child(p.Name), p.Value)));
        }
        return result;
    }

    /// <summary>
    /// True also for a member written as null, which Optional treats as absent. The lookup throws
    /// InvalidOperationException if this element is not an object, so check that first with
    /// ExpectObject or Entries.
    /// </summary>
    public bool Has(string member) => Element.TryGetProperty(member, out _);

    public DefinitionNode? Optional(string member) =>
        Element.TryGetProperty(member, out var value) && value.ValueKind != JsonValueKind.Null
            ? new DefinitionNode(File, Child(member), value)
            : null;

    public DefinitionNode Required(string member) =>
        Optional(member) ?? throw Error(member, "is required");

    /// <summary>
    /// The range applies only to a value written in the file; the fallback is returned unchecked.
    /// </summary>
    public float Number(string member, float fallback, float min, float max) =>
        Optional(member) is { } node ? node.AsNumber(min, max) : fallback;

    public float RequiredNumber(string member, float min, float max) => Required(member).AsNumber(min, max);

    public int Integer(string member, int fallback, int min, int max) =>
        Optional(member) is { } node ? node.AsInteger(min, max) : fallback;

    public bool Bool(string member, bool fallback)
    {
        // A missing or null member gives the fallback, but the string "true" is an error, not a
        // boolean.
        if (Optional(member) is not { } node) return fallback;
        return node.Element.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw node.Error($"expected true or false, found {Describe(node.Element.ValueKind)}"),
        };
    }

    public string? String(string member) => Optional(member)?.AsString();

    public float AsNumber(float min, float max)
    {
        if (Element.ValueKind != JsonValueKind.Number)
            throw Error($"expected a number, found {Describe(Element.ValueKind)}");
        // The range is tested on the double, before narrowing to float, so a huge literal such as
        // 1e999 is rejected here even if it parses as infinity. Both ends of the range are
        // allowed.
        if (!Element.TryGetDouble(out double v) || double.IsNaN(v) || v < min || v > max)
            throw Error($"{Element.GetRawText()} is out of range ({Format(min)} to {Format(max)})");
        return (float)v;
    }

    public int AsInteger(int min, int max)
    {
        // TryGetInt32 refuses fractions and values beyond 32 bits, so 4.5 ends up here. The
        // message then quotes the number itself, since "found a number" would not explain the
        // fault.
        if (Element.ValueKind != JsonValueKind.Number || !Element.TryGetInt32(out int v))
            throw Error($"expected a whole number, found {Describe(Element)}");
        if (v < min || v > max)
            throw Error($"{v} is out of range ({min} to {max})");
        return v;
    }

    public string AsString()
    {
        if (Element.ValueKind != JsonValueKind.String)
            throw Error($"expected a string, found {Describe(Element.ValueKind)}");
        return Element.GetString()!;
    }

    public List<DefinitionNode> Items()
    {
        if (Element.ValueKind != JsonValueKind.Array)
            throw Error($"expected an array, found {Describe(Element.ValueKind)}");
        var result = new List<DefinitionNode>();
        int i = 0;
        // Indexes in paths count from 0, so the third entry of "order" is reported as "order[2]".
        foreach (var item in Element.EnumerateArray())
            result.Add(new DefinitionNode(File, $"{Path}[{i++}]", item));
        return result;
    }

    /// <summary>
    /// The root has an empty path, and its members must not start with a dot.
    /// </summary>
    private string Child(string member) => Path.Length == 0 ? member : Path + "." + member;

    private static string Format(float v) => v.ToString("0.####", CultureInfo.InvariantCulture);

    private static string Describe(JsonElement e) =>
        e.ValueKind == JsonValueKind.Number ? e.GetRawText() : Describe(e.ValueKind);

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// Cuts at the " Path:" marker, not at a full stop; a message without the marker comes back
    /// whole.
    /// </summary>
    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}
