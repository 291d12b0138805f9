using System.Text.Json.Serialization;
using Engine;

namespace Tarnwick;

/// <summary>
/// Where the game server and the content server are: the packaged settings asset "GameServerInfo". The
/// active addresses are chosen by <see cref="Init"/> from the build's mode.
/// </summary>
public sealed class GameServerInfo
{
    public static readonly string _assetName = "GameServerInfo";
    public static readonly string _extention = "asset";

    public string _projectID = "";
    public string _ProductServer = "";
    public string _DevelopmentServer = "";
    public string _StageServer = "";
    public string _ProductCDN = "";
    public string _DevelopmentCDN = "";
    public string _StageCDN = "";

    /// <summary>Seconds a game-server request or a download may wait for its answer.</summary>
    public float _requestTimeoutSeconds = 5f;

    [JsonIgnore] public string _serverAddress = "";
    [JsonIgnore] public string _cdnAddress = "";

    /// <summary>The loaded settings of this run; loaded and initialised on first use.</summary>
    public static GameServerInfo Instance
    {
        get
        {
            var slot = ContextSlot<GameServerInfo>.Current;
            if (slot.Value is null)
            {
                var loaded = Util.LoadAsset<GameServerInfo>(_assetName) ?? new GameServerInfo();
                loaded.Init();
                slot.Value = loaded;
            }
            return slot.Value;
        }
    }

    /// <summary>Replaces the settings of this run (a chosen server, a test's loopback server) and initialises them.</summary>
    public static void Install(GameServerInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        info.Init();
        ContextSlot<GameServerInfo>.Current.Value = info;
    }

    public void Init()
    {
        var mode = BuildConfig.Instance.GameMode;
        string server = mode switch
        {
            GameMode.Development => _DevelopmentServer,
            GameMode.Stage => _StageServer,
            _ => _ProductServer,
        };
        string cdn = mode switch
        {
            GameMode.Development => _DevelopmentCDN,
            GameMode.Stage => _StageCDN,
            _ => _ProductCDN,
        };
        _serverAddress = server ?? "";
        _cdnAddress = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}/", cdn, _projectID);
        // An address without a content server would otherwise read "/project/".
        if (string.IsNullOrEmpty(cdn)) _cdnAddress = "";
    }

    public string GetServerAddress()
    {
        if (string.IsNullOrEmpty(_serverAddress)) Debug.LogError("The target game server address is empty.");
        return _serverAddress;
    }

    public string GetCDNAddress()
    {
        if (string.IsNullOrEmpty(_cdnAddress)) Debug.LogError("The target CDN address is empty.");
        return _cdnAddress;
    }

    public string GetProjectID() => _projectID;
}
