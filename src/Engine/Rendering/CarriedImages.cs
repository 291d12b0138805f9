using System.Numerics;

namespace Engine;

/// <summary>
/// Skeleton parts kept as images and shared: one image per picture, look (tint, fill, grey) and screen scale,
/// whichever unit shows it. Each use carries the image onto the part's place, so turning and mirroring cost
/// nothing; five copies of an enemy hold one set of images. An image nobody drew for <see cref="KeepFrames"/>
/// frames is drawn again for the next look or scale of the same picture, so a picture's records stay as few
/// as the looks it shows at once, and they are made when the skeleton is loaded, not in a fight's frame.
/// </summary>
public sealed class CarriedImages : EngineSystem
{
    /// <summary>Frames an image is kept for its look after its last use.</summary>
    public const int KeepFrames = 600;

    private readonly Dictionary<VectorPicture, BitmapCache> _byPicture = new(ReferenceEqualityComparer.Instance);

    /// <summary>Records held, made or not.</summary>
    public int Count { get; private set; }

    /// <summary>
    /// Draws <paramref name="picture"/> as its shared image carried by <paramref name="toScreen"/>. A look or
    /// scale without an image gets one only when <paramref name="settled"/> (it held since the last frame), so
    /// a squash or a flash does not draw images every frame. False: draw the shapes directly this frame.
    /// </summary>
    public bool Draw(DrawList target, VectorPicture picture, in Matrix3x2 toScreen, in PaintStyle style, bool settled)
    {
        int frame = Context.Time.frameCount;
        _byPicture.TryGetValue(picture, out var head);
        BitmapCache? free = null;
        for (var c = head; c != null; c = c.next)
        {
            if (c.carriedPicture is null) free ??= c;
            else if (c.Carries(toScreen, style, target.antiAlias))
            {
                c.lastUsed = frame;
                c.AddCarried(target, toScreen);
                return true;
            }
            else if (frame - c.lastUsed > KeepFrames) free ??= c;
        }
        if (!settled || !BitmapCache.CanCarry(picture, toScreen)) return false;
        if (free is null)
        {
            free = new BitmapCache { next = head };
            _byPicture[picture] = free;
            Count++;
        }
        free.MakeCarried(picture, toScreen, style, target.antiAlias);
        free.lastUsed = frame;
        free.AddCarried(target, toScreen);
        return true;
    }

    /// <summary>
    /// Makes a record for each picture the skeleton can show in its skin that has none, with room for its
    /// shapes at about <paramref name="worldToScreen"/>, so that the first frames a unit is seen allocate nothing.
    /// </summary>
    public void Reserve(Skeleton skeleton, in Matrix3x2 skeletonToWorld, in Matrix3x2 worldToScreen, bool antiAlias)
    {
        var data = skeleton.Data;
        foreach (var (key, att) in skeleton.skin.Entries) Reserve(att.Picture, skeleton.Slots[key.slot], skeletonToWorld, worldToScreen, antiAlias);
        if (ReferenceEquals(skeleton.skin, data.DefaultSkin)) return;
        foreach (var (key, att) in data.DefaultSkin.Entries)
            if (skeleton.skin.GetAttachment(key.slot, key.name) is null) Reserve(att.Picture, skeleton.Slots[key.slot], skeletonToWorld, worldToScreen, antiAlias);
    }

    private void Reserve(VectorPicture picture, Slot slot, in Matrix3x2 skeletonToWorld, in Matrix3x2 worldToScreen, bool antiAlias)
    {
        if (_byPicture.ContainsKey(picture)) return;
        var cache = new BitmapCache();
        var toScreen = slot.Bone.worldMatrix * skeletonToWorld * worldToScreen;
        if (BitmapCache.CanCarry(picture, toScreen)) cache.ReserveCarried(picture, toScreen, antiAlias);
        _byPicture[picture] = cache;
        Count++;
    }

    /// <summary>Records of one picture (tests).</summary>
    internal int CountFor(VectorPicture picture)
    {
        int n = 0;
        for (_byPicture.TryGetValue(picture, out var c); c != null; c = c.next) n++;
        return n;
    }
}
