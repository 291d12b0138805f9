using System.Text.Json.Serialization;
using Engine;

namespace Tarnwick;

/// <summary>
/// What the client says about itself: the packaged settings asset "GameClientInfo" plus what the version
/// answer and the platform fill in at start.
/// </summary>
public sealed class GameClientInfo
{
    public static readonly string _assetName = "GameClientInfo";
    public static readonly string _extention = "asset";

    public string _appsFlyerDevKey = "";
    public int _versionCode;

    /// <summary>The store page of this application, opened by the intro's update button.</summary>
    public string _storeUrl = "";

    /// <summary>The placeholder e-mail address every guest signs in with.</summary>
    public string _guestEmail = "";

    [JsonIgnore] public int SpecVersion { get; set; }
    [JsonIgnore] public int VersionState { get; set; }
    [JsonIgnore] public int AppVersion { get; set; }
    [JsonIgnore] public string? ADID { get; set; }

    [JsonIgnore] public string AppsFlyerDevKey => _appsFlyerDevKey;
    [JsonIgnore] public int VersionCode => _versionCode;
    [JsonIgnore] public string StoreUrl => _storeUrl;
    [JsonIgnore] public string GuestEmail => _guestEmail;
    [JsonIgnore] public string Platform => "android";
    [JsonIgnore] public string PackageName => Application.identifier;

    public static GameClientInfo Instance
    {
        get
        {
            var slot = ContextSlot<GameClientInfo>.Current;
            if (slot.Value is null)
            {
                var loaded = Util.LoadAsset<GameClientInfo>(_assetName) ?? new GameClientInfo();
                loaded.Init();
                slot.Value = loaded;
            }
            return slot.Value;
        }
    }

    /// <summary>Replaces the settings of this run (tests) and initialises them.</summary>
    public static void Install(GameClientInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        info.Init();
        ContextSlot<GameClientInfo>.Current.Value = info;
    }

    public void Init()
    {
        SpecVersion = 1;
        VersionState = 1;
    }

    public string GetDeviceID() => SystemInfo.deviceUniqueIdentifier;
}
