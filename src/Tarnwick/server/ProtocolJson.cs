using System.Text.Json;

namespace Tarnwick;

/// <summary>
/// Reads the servers' JSON into the toolkit's records: fields by their exact names, nothing else. No
/// type names are read from the text, so an answer can only ever fill the record asked for.
/// </summary>
internal static class ProtocolJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowReadingFromString,
    };

    /// <summary>The text read as a T; throws <see cref="JsonException"/> when it is not a JSON object of that shape.</summary>
    public static T Read<T>(string json) where T : class
    {
        var value = JsonSerializer.Deserialize<T>(json, Options);
        return value ?? throw new JsonException($"The text holds null, not a {typeof(T).Name}.");
    }

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>A JSON object written member by member, in the order of the calls.</summary>
    public static string Object(Action<Utf8JsonWriter> members)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            members(w);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
