namespace Engine;

/// <summary>One HTTP request for <see cref="Http.Send"/>. Its values are copied when it is sent.</summary>
public sealed class HttpRequest
{
    public string Method { get; set; } = "GET";
    public string Url { get; set; } = "";

    /// <summary>Request headers; "Content-Type" and the other content headers go with the body.</summary>
    public Dictionary<string, string> Headers { get; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The body, sent as UTF-8 text as it is.</summary>
    public string? Body { get; set; }

    /// <summary>Seconds to wait for the answer; null uses the host's limit.</summary>
    public float? TimeoutSeconds { get; set; }

    /// <summary>Largest answer body in bytes; a larger one ends as "no answer". Null uses the host's cap.</summary>
    public long? MaxAnswerBytes { get; set; }
}
