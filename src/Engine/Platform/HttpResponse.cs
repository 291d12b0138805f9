namespace Engine;

/// <summary>
/// How a request ended. <see cref="Answered"/> is true when the server answered, whatever the status;
/// otherwise (time limit, no connection, a bad request) <see cref="Error"/> says why.
/// </summary>
public sealed class HttpResponse
{
    private static readonly IReadOnlyDictionary<string, string> s_noHeaders = new Dictionary<string, string>();

    public bool Answered { get; init; }
    public int Status { get; init; }
    public string Body { get; init; } = "";
    public string? Error { get; init; }
    public IReadOnlyDictionary<string, string> Headers { get; init; } = s_noHeaders;

    public bool IsSuccess => Answered && Status is >= 200 and < 300;

    internal static HttpResponse NoAnswer(string reason) => new() { Answered = false, Error = reason };

    public override string ToString() => Answered ? $"HTTP {Status} ({Body.Length} chars)" : $"no answer: {Error}";
}
