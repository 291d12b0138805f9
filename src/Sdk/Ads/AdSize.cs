/*
 * Defines a fixed set of banner sizes: the private constructor leaves the static instances here as
 * the only ones, and BannerView falls back to Banner when given null.
 */
namespace Sdk.Ads;

/// <summary>A banner size in density-independent points; <see cref="SmartBanner"/> spans the screen width.</summary>
public sealed class AdSize
{
    private AdSize(string name, int width, int height, bool fullWidth)
    {
        Name = name;
        Width = width;
        Height = height;
        IsFullWidth = fullWidth;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public bool IsFullWidth { get; }

    public static readonly AdSize Banner = new("Banner", 320, 50, false);
    public static readonly AdSize MediumRectangle = new("MediumRectangle", 300, 250, false);
    public static readonly AdSize IABBanner = new("IABBanner", 468, 60, false);
    public static readonly AdSize Leaderboard = new("Leaderboard", 728, 90, false);
    /// <summary>
    /// Width is 0 because the screen decides it, so layout code must check IsFullWidth before using
    /// Width.
    /// </summary>
    public static readonly AdSize SmartBanner = new("SmartBanner", 0, 50, true);

    public override string ToString() => Name;
}
