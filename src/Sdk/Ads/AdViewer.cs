namespace Sdk.Ads;

/// <summary>
/// A scripted player in front of the ad overlay, for the headless host, tests and the autoplay bot. It presses
/// the same close button, back key and click area as a player would. With nothing queued and no
/// <see cref="Default"/>, the overlay waits for real input.
/// </summary>
public sealed class AdViewer
{
    private readonly Queue<AdViewerAction> _next = new();

    /// <summary>What happens when nothing is queued; null leaves the ad to the player.</summary>
    public AdViewerAction? Default { get; set; }

    /// <summary>Seconds after the opening at which <see cref="AdViewerAction.CloseEarly"/> presses back.</summary>
    public float CloseEarlySeconds { get; set; } = 1f;

    /// <summary>Extra seconds the viewer keeps watching after the close button appeared.</summary>
    public float LingerSeconds { get; set; }

    public void Enqueue(AdViewerAction action) => _next.Enqueue(action);

    public void Clear() => _next.Clear();

    public int Queued => _next.Count;

    internal AdViewerAction? Take() => _next.Count > 0 ? _next.Dequeue() : Default;

    /// <summary>One frame of the script against the ad on screen.</summary>
    internal void Act(AdShow show, AdViewerAction action)
    {
        switch (action)
        {
            case AdViewerAction.CloseEarly:
                if (show.Elapsed >= CloseEarlySeconds) show.Back();
                break;
            case AdViewerAction.ClickThenWatch:
                if (!show.Clicked) show.Click();
                goto case AdViewerAction.WatchToEnd;
            case AdViewerAction.WatchToEnd:
                if (show.CanClose && show.Elapsed >= show.CloseAllowedAt + LingerSeconds) show.Close();
                break;
        }
    }
}
