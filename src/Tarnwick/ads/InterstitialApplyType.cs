namespace Tarnwick;

/// <summary>The timing gate of the automatic interstitials.</summary>
public enum InterstitialApplyType
{
    None = 0,
    AfterFewSeconds = 1,
    AfterLaunchFewTimes = 2,
    RepeatAtLaunch = 3,
}
