namespace Sdk.Ads;

/// <summary>
/// A banner for one unit id at a size and a position. It is drawn once loaded and shown; a click opens and
/// leaves the application (recorded, nothing opened) and closes when the player is back.
/// </summary>
public sealed class BannerView : AdObject
{
    public BannerView(string unitId, AdSize size, AdPosition position) : this(AdNetwork.Current, unitId, size, position) { }

    public BannerView(AdNetwork network, string unitId, AdSize size, AdPosition position) : base(network, AdFormat.Banner, unitId)
    {
        Size = size ?? AdSize.Banner;
        Position = position;
        network.Record("Banner.Create", $"{unitId} {Size} {position}");
        network.AddBanner(this);
    }

    public AdSize Size { get; }
    public AdPosition Position { get; private set; }

    /// <summary>Hidden banners are not drawn; a new banner is visible.</summary>
    public bool IsVisible { get; private set; } = true;

    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    public void Show()
    {
        Network.Record("Banner.Show", UnitId);
        IsVisible = true;
    }

    public void Hide()
    {
        Network.Record("Banner.Hide", UnitId);
        IsVisible = false;
    }

    public void SetPosition(AdPosition position)
    {
        Network.Record("Banner.SetPosition", position.ToString());
        Position = position;
    }

    public void Destroy() => Network.DestroyObject(this);

    /// <summary>A click on the banner: opening, leaving the application, and closed once the player is back.</summary>
    public void Click() => Network.ClickBanner(this);

    internal override void RaiseLeavingApplication() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
}
