namespace Tarnwick;

/// <summary>What travels with one download until its answer.</summary>
public sealed class DownloadExtraData
{
    public string _key = "";
    public Action<bool>? _callback;
    public string _fileName = "";

    /// <summary>The version the download is for.</summary>
    public int _version;

    /// <summary>Method and address, for log lines about this download.</summary>
    public string _description = "";
}
