/*
 * Gets balance data either from the preference store, at once, or from the content server, later.
 * On a miss, BeginDownloadSpecData remembers the holder and passes a DownloadExtraData to
 * RequestDownload, and that object comes back with the answer in ResponseDownload. There the
 * failures are sorted out first, then the handler registered in Awake under the download's key
 * runs, and last the caller's callback. GameServerInfo supplies the project, address and time
 * limit, and GameClientInfo the spec version, so both must hold their final values before a
 * download begins.
 */
using System.Globalization;
using Engine;

namespace Tarnwick;

/// <summary>
/// Fetches the balance data of the client's spec version from the content server once, keeps the text in the
/// preference store under its file name and hands it to a spec-data holder; later requests for the same
/// version are served from the store.
/// </summary>
public sealed class DataDownloader : ComponentSingleton<DataDownloader>
{
    /// <summary>A download kind's handler.</summary>
    public delegate void ResponseMethod(HttpResponse response, DownloadExtraData extraData);

    public const string SPEC_FILE_FORMAT = "{0}-spec-{1}.json";
    public const string KEY_SPEC_DATA = "SpecData";
    public const string KEY_IMAGE = "Image";

    public readonly Dictionary<string, ResponseMethod> _responseMethod = new(StringComparer.Ordinal);
    public readonly System.Text.StringBuilder _urlBuilder = new(128);
    /// <summary>
    /// The holder of the download under way; EndDownloadSpecData fills it when the answer arrives.
    /// </summary>
    public SpecData? _implementedSpecData;

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        DontDestroyOnLoad(gameObject);
        _responseMethod[KEY_SPEC_DATA] = EndDownloadSpecData;
        _responseMethod[KEY_IMAGE] = EndDownloadImage;
    }

    /// <summary>
    /// Serves as both the store key and the last part of the address: project "demo" and version 7
    /// give "demo-spec-7.json".
    /// </summary>
    public static string SpecFileName(string projectId, int version) =>
        string.Format(CultureInfo.InvariantCulture, SPEC_FILE_FORMAT, projectId, version);

    public void BeginDownloadSpecData(SpecData implementation, Action<bool>? callback)
    {
        ArgumentNullException.ThrowIfNull(implementation);
        var server = GameServerInfo.Instance;
        string project = server.GetProjectID();
        int version = GameClientInfo.Instance.SpecVersion;
        string fileName = SpecFileName(project, version);
        // On a hit the holder is filled and the callback runs before this method returns, so
        // callers must be ready for a synchronous answer.
        if (PlayerPrefs.HasKey(fileName))
        {
            implementation.SetData(version, PlayerPrefs.GetString(fileName, ""));
            callback?.Invoke(true);
            return;
        }
        _implementedSpecData = implementation;
        // Drops the stored text of the version just before this one: asking for version 7 removes
        // the entry of version 6, while older entries are left alone.
        PlayerPrefs.DeleteKey(SpecFileName(project, version - 1));
        _urlBuilder.Clear();
        // Nothing is put between the two parts, so the CDN address must bring its own trailing
        // slash.
        _urlBuilder.Append(server.GetCDNAddress()).Append(fileName);
        RequestDownload(_urlBuilder.ToString(), new DownloadExtraData
        {
            _key = KEY_SPEC_DATA,
            _callback = callback,
            _fileName = fileName,
            _version = version,
        });
    }

    public void RequestDownload(string url, DownloadExtraData extraData)
    {
        extraData._description = "GET " + url;
        var request = new HttpRequest { Method = "GET", Url = url, TimeoutSeconds = GameServerInfo.Instance._requestTimeoutSeconds };
        Http.Send(request, response => ResponseDownload(extraData, response));
    }

    /// <summary>
    /// Each failure branch logs, reports false and returns before a handler can store anything.
    /// </summary>
    private void ResponseDownload(DownloadExtraData? extraData, HttpResponse response)
    {
        if (!response.Answered)
        {
            Debug.LogError($"No answer from the content server. {extraData?._description} ({response.Error})");
            extraData?._callback?.Invoke(false);
            return;
        }
        if (!response.IsSuccess)
        {
            Debug.LogError("Download error.");
            Debug.LogError($"HTTP {response.Status.ToString(CultureInfo.InvariantCulture)} for {extraData?._description}");
            extraData?._callback?.Invoke(false);
            return;
        }
        if (string.IsNullOrEmpty(response.Body))
        {
            Debug.LogError("Download data is empty.");
            Debug.LogError($"{extraData?._description} answered HTTP {response.Status.ToString(CultureInfo.InvariantCulture)} with no body.");
            // An empty text would be stored and served from the store for ever; nothing is kept.
            extraData?._callback?.Invoke(false);
            return;
        }
        if (extraData is null) return;
        // The handler comes before the callback, so a caller told true finds the spec data already
        // set. A key with no handler still reports true.
        if (_responseMethod.TryGetValue(extraData._key, out var handler)) handler(response, extraData);
        extraData._callback?.Invoke(true);
    }

    public void EndDownloadSpecData(HttpResponse response, DownloadExtraData extraData)
    {
        // The raw text is stored under the name that BeginDownloadSpecData looks up, which is what
        // turns the next request for this version into a hit.
        PlayerPrefs.SetString(extraData._fileName, response.Body);
        PlayerPrefs.Save();
        _implementedSpecData?.SetData(extraData._version, response.Body);
    }

    public void BeginDownloadImage()
    {
    }

    public void EndDownloadImage(HttpResponse response, DownloadExtraData extraData)
    {
    }
}
