/*
 * Checks when a panel with cacheAsBitmap set is drawn as its own triangles and when as one bitmap
 * command. Drawing builds a host with drawing switched on, Panel adds a rounded, outlined box to a
 * canvas, and Bitmaps counts the image commands of the last frame. The host has to exist before
 * UiKit.Canvas() is called, and each host.Step() produces the frame whose draw list is read next.
 */
namespace Engine.Tests.UI;

public class CachedImageTests
{
    private static (HeadlessHost host, DrawList list) Drawing(bool caching)
    {
        var host = UiKit.Host();
        var rs = host.Context.GetSystem<RenderSystem>();
        rs.DrawingEnabled = true;
        rs.DrawList.antiAlias = true;
        rs.DrawList.bitmapCaching = caching;
        return (host, rs.DrawList);
    }

    private static Image Panel(Transform canvas, Vec2 at)
    {
        // On the default 1280 × 720 screen an x of -40.5 puts the left edge at 640 - 40.5 - 150 =
        // 449.5, so the cached copy is also compared at a fractional pixel position.
        var img = UiKit.Box(canvas, "panel", at, new Vec2(300f, 64f));
        img.color = new Color(0.1f, 0.1f, 0.2f, 0.9f);
        img.cornerRadius = 20f;
        img.outlineColor = new Color(1f, 0.8f, 0.3f, 0.8f);
        img.outlineWidth = 3f;
        return img;
    }

    private static int Bitmaps(DrawList list)
    {
        int n = 0;
        foreach (var c in list.Commands) if (c.kind == DrawCommandKind.Bitmap) n++;
        return n;
    }

    [Fact]
    public void A_cached_panel_holds_the_triangles_it_draws_directly_and_is_drawn_as_one_image_until_it_changes()
    {
        var (plainHost, plainList) = Drawing(caching: true);
        Panel(UiKit.Canvas().transform, new Vec2(-40.5f, 100f)); // not cached: the reference triangles
        plainHost.Step();
        var direct = plainList.Vertices.ToArray();
        plainHost.Dispose();

        var (host, list) = Drawing(caching: true);
        using var _ = host;
        var panel = Panel(UiKit.Canvas().transform, new Vec2(-40.5f, 100f));
        panel.cacheAsBitmap = true;
        host.Step();
        Assert.Equal(direct.Length, list.VertexCount); // first sight: drawn directly
        host.Step();
        Assert.Equal(1, Bitmaps(list));
        // Two triangles of three vertices: the whole panel has become a single quad.
        Assert.Equal(6, list.VertexCount);

        // The image holds the same triangles, moved to its own pixels.
        var cmd = list.Commands.ToArray().First(c => c.kind == DrawCommandKind.Bitmap);
        var image = list.GetBitmap(cmd).content.Vertices.ToArray();
        Assert.Equal(direct.Length, image.Length);
        for (int i = 0; i < direct.Length; i++)
        {
            Assert.Equal(direct[i].color, image[i].color);
            // Adding cmd.position back undoes the shift into image pixels; the tolerance absorbs
            // float rounding from that round trip.
            Assert.True(Vec2.Distance(direct[i].position, image[i].position + cmd.position) < 1e-3f, $"vertex {i}");
        }

        // A new colour is drawn directly for a frame, then cached again; nothing else redraws it.
        int version = list.GetBitmap(cmd).version;
        host.Step();
        Assert.Equal(version, list.GetBitmap(list.Commands.ToArray().First(c => c.kind == DrawCommandKind.Bitmap)).version);
        panel.color = new Color(0.3f, 0.1f, 0.1f, 0.9f);
        host.Step();
        Assert.Equal(0, Bitmaps(list));
        host.Step();
        Assert.Equal(1, Bitmaps(list));
        var again = list.GetBitmap(list.Commands.ToArray().First(c => c.kind == DrawCommandKind.Bitmap));
        // Contains is enough, since the outline's vertices keep their own colour.
        Assert.Contains(again.content.Vertices.ToArray(), v => v.color == new Color(0.3f, 0.1f, 0.1f, 0.9f));
    }

    [Theory]
    [InlineData(false, true, 0f)]   // the host keeps no images (headless)
    [InlineData(true, false, 0f)]   // not asked for
    [InlineData(true, true, 15f)]   // turned: drawn as a quad through the matrix
    public void A_panel_is_drawn_directly_when_it_cannot_be_cached(bool caching, bool asked, float turn)
    {
        var (host, list) = Drawing(caching);
        using var _ = host;
        var panel = Panel(UiKit.Canvas().transform, Vec2.Zero);
        panel.cacheAsBitmap = asked;
        panel.transform.localEulerAngles = new Vec3(0f, 0f, turn);
        // Two frames are needed: even a cacheable panel is drawn directly on the first, so one
        // step would prove nothing.
        host.Step();
        host.Step();
        Assert.Equal(0, Bitmaps(list));
        // More than one quad's 6 vertices shows the panel really was drawn, not skipped.
        Assert.True(list.VertexCount > 6);
    }
}
