/*
 * Turns an HTTP request body into a checked JSON object and pulls typed values out of it,
 * reporting refusals as ApiException with 413 for size and 400 for content. ReadObjectAsync comes
 * first: it collects the bytes under the cap, parses them, then checks the root's kind and its
 * member names. The other methods work on elements of that document, so call them before the
 * document is disposed; the strings and numbers they return stay usable afterwards.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Vexmoor.Server.Protocol;

/// <summary>Reads a request body as one JSON object, within the size cap and a small nesting depth.</summary>
internal static class JsonBody
{
    // The protocol's bodies are flat objects; deeper nesting is refused before it costs anything.
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 8 };

    /// <summary>
    /// The caller owns the returned document and must dispose it. Repeated names are refused at the
    /// top level only; nested objects are not searched.
    /// </summary>
    public static async Task<JsonDocument> ReadObjectAsync(HttpContext ctx, int maxBytes)
    {
        var length = ctx.Request.ContentLength;
        // A body sent without a Content-Length gives null here, and null > maxBytes is false, so
        // such a body is held to the cap by the running check in the loop.
        if (length > maxBytes)
            throw new ApiException(413, $"The request body is larger than {maxBytes} bytes.");
        byte[] data;
        // The cast cannot overflow, because a length above maxBytes, itself an int, was refused
        // just before.
        using (var buffer = new MemoryStream(length is > 0 ? (int)length.Value : 256))
        {
            var chunk = new byte[8192];
            while (true)
            {
                int n;
                // The web server may enforce a body limit of its own while reading; its 413 is
                // turned into the same answer as ours, and its other failures pass through.
                try
                {
                    n = await ctx.Request.Body.ReadAsync(chunk, ctx.RequestAborted).ConfigureAwait(false);
                }
                catch (BadHttpRequestException e) when (e.StatusCode == 413)
                {
                    throw new ApiException(413, $"The request body is larger than {maxBytes} bytes.");
                }
                if (n == 0)
                    break;
                // Checked before the write, so the buffer never holds more than maxBytes. With a
                // cap of 1024 and 1000 bytes held, a chunk of 24 is kept and one of 25 is refused.
                if (buffer.Length + n > maxBytes)
                    throw new ApiException(413, $"The request body is larger than {maxBytes} bytes.");
                buffer.Write(chunk, 0, n);
            }
            data = buffer.ToArray();
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(data, Options);
        }
        catch (JsonException)
        {
            // The parser's message quotes the body; the answer and the log stay generic.
            throw new ApiException(400, "The request body is not readable JSON.");
        }
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            // The caller never receives this document, so it has to be released here before
            // throwing.
            doc.Dispose();
            throw new ApiException(400, "The request body must be a JSON object.");
        }
        // Without this check a repeated name would pass silently, since TryGetProperty answers
        // with the last match. The comparison is ordinal, so "coin" and "Coin" count as two names.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in doc.RootElement.EnumerateObject())
        {
            if (!seen.Add(member.Name))
            {
                doc.Dispose();
                throw new ApiException(400, "The request body names a member twice.");
            }
        }
        return doc;
    }

    /// <summary>
    /// Only an absent member gives null; a member present with JSON null is not a string and is
    /// refused with 400.
    /// </summary>
    public static string? OptionalString(JsonElement body, string name, int maxLength)
    {
        if (!body.TryGetProperty(name, out var value))
            return null;
        return StringValue(value, name, maxLength);
    }

    /// <summary>
    /// An empty string counts as present and is returned.
    /// </summary>
    public static string RequiredString(JsonElement body, string name, int maxLength)
    {
        if (!body.TryGetProperty(name, out var value))
            throw new ApiException(400, $"The member \"{name}\" is missing.");
        return StringValue(value, name, maxLength);
    }

    /// <summary>
    /// The limit counts UTF-16 units, so a character outside the basic plane uses two of maxLength.
    /// </summary>
    public static string StringValue(JsonElement value, string name, int maxLength)
    {
        if (value.ValueKind != JsonValueKind.String)
            throw new ApiException(400, $"The member \"{name}\" must be a string.");
        var text = value.GetString()!;
        if (text.Length > maxLength)
            throw new ApiException(400, $"The member \"{name}\" is longer than {maxLength} characters.");
        return text;
    }

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on anything but a number. It reads plain
    /// integer notation only: 7 passes, while 7.5, 7.0 and 2147483648 are refused.
    /// </summary>
    public static int IntValue(JsonElement value, string name)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int n))
            throw new ApiException(400, $"The member \"{name}\" must be a whole number that fits 32 bits.");
        return n;
    }

    /// <summary>
    /// The result keeps double precision but must lie within the range of a float: 1e38 passes,
    /// 1e39 is refused.
    /// </summary>
    public static double FloatValue(JsonElement value, string name)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double d) || !double.IsFinite(d)
            || Math.Abs(d) > float.MaxValue)
            throw new ApiException(400, $"The member \"{name}\" must be a number.");
        return d;
    }
}
