namespace Tarnwick;

/// <summary>The settings asset "RewardVideoInfo" of the direct rewarded-video bridge: its own application id and unit id.</summary>
public class RewardVideoInfo
{
    public const string AssetName = "RewardVideoInfo";

    public string _appId = "";
    public string _rewardVideoId = "";

    public static RewardVideoInfo Load() => Util.LoadAsset<RewardVideoInfo>(AssetName) ?? new RewardVideoInfo();
}
