namespace Tarnwick;

/// <summary>The timing gate of an automatic interstitial; the numbers are the wire values.</summary>
public enum InterstitialApplyType
{
    None = 0,
    AfterFewSeconds = 1,
    AfterLaunchFewTimes = 2,
    RepeatAtLaunch = 3,
}
