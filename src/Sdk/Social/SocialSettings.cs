namespace Sdk.Social;

/// <summary>The social SDK's packaged settings, the asset "SocialInfo".</summary>
public sealed class SocialSettings
{
    public const string AssetName = "SocialInfo";

    /// <summary>The social application's id (a deployment setting).</summary>
    public string _appId = "";

    /// <summary>How long the desktop stand-in takes to initialise.</summary>
    public float _initDelaySeconds = 0.25f;
}
