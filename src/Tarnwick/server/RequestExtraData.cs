namespace Tarnwick;

/// <summary>What travels with one request until its answer.</summary>
public sealed class RequestExtraData
{
    public string _protocol = "";
    public RequestCallback? _callback;

    /// <summary>Method and address, for log lines about this request (no header values).</summary>
    public string _description = "";
}
