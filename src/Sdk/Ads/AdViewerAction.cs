namespace Sdk.Ads;

/// <summary>What the scripted viewer does with the next full-screen ad.</summary>
public enum AdViewerAction
{
    /// <summary>Watches until the close button appears, then closes (a rewarded ad earns its reward).</summary>
    WatchToEnd,
    /// <summary>Closes with the back key after <see cref="AdViewer.CloseEarlySeconds"/>, before a rewarded ad pays.</summary>
    CloseEarly,
    /// <summary>Clicks the ad area once, then watches to the end.</summary>
    ClickThenWatch,
    /// <summary>The ad fails to show.</summary>
    FailToShow,
}
