using Engine.RaylibHost;

namespace vexmoor.Tests;

public sealed class AtlasLayoutTests
{
    public static TheoryData<string> Sets => new()
    {
        "1792x848 1792x554 1792x531 1792x274", // a background's four layers, a screen and its margin wide
        "1792x848 1792x554 1792x531 1792x274 1792x848 1792x457 1792x474 1792x300", // two backgrounds at once
        "500x500 500x500 500x500 500x500 500x500 500x500 500x500 500x500 500x500", // small pictures
        "4096x100 30x3900",
        "1x1",
    };

    /// <summary>The size chosen for a set holds every image of it, placed tallest first, without overlaps.</summary>
    [Theory]
    [MemberData(nameof(Sets))]
    public void A_set_fits_the_atlas_sized_for_it(string set)
    {
        var sizes = Parse(set);
        var (width, height) = AtlasLayout.SizeFor(sizes);
        Assert.InRange(width, 1, AtlasLayout.MaxSide);
        Assert.InRange(height, 1, AtlasLayout.MaxSide);
        var layout = new AtlasLayout();
        layout.Reset(width, height);
        var placed = new List<(int x, int y, int w, int h)>();
        foreach (var (w, h) in sizes)
        {
            Assert.True(layout.TryAllocate(w, h, out int x, out int y), $"{w}x{h} found no room in {width}x{height}");
            Assert.True(x >= 0 && y >= 0 && x + w <= width && y + h <= height);
            foreach (var p in placed)
                Assert.False(x < p.x + p.w && p.x < x + w && y < p.y + p.h && p.y < y + h, $"{w}x{h} at {x},{y} overlaps {p}");
            placed.Add((x, y, w, h));
        }
    }

    [Fact]
    public void Screen_wide_layers_get_an_atlas_as_narrow_as_they_are()
    {
        var sizes = Parse("1792x848 1792x554 1792x531 1792x274");
        var (width, height) = AtlasLayout.SizeFor(sizes);
        Assert.Equal(1792, width);
        // Their rows plus the eighth kept for images that grow as the view moves, nothing more.
        Assert.InRange(height, 2207, 2207 + 2207 / 8 + AtlasLayout.Granule);
    }

    [Fact]
    public void A_set_too_large_for_any_atlas_gets_the_largest_and_the_rest_waits()
    {
        var sizes = Parse("4000x3000 4000x3000");
        Assert.Equal((AtlasLayout.MaxSide, AtlasLayout.MaxSide), AtlasLayout.SizeFor(sizes));
        var layout = new AtlasLayout();
        layout.Reset(AtlasLayout.MaxSide, AtlasLayout.MaxSide);
        Assert.True(layout.TryAllocate(4000, 3000, out _, out _));
        Assert.False(layout.TryAllocate(4000, 3000, out _, out _));
    }

    [Fact]
    public void A_full_atlas_or_a_too_wide_image_is_refused()
    {
        var layout = new AtlasLayout();
        layout.Reset(100, 100);
        Assert.False(layout.TryAllocate(101, 10, out _, out _));
        Assert.True(layout.TryAllocate(60, 50, out int x0, out int y0));
        Assert.True(layout.TryAllocate(40, 30, out int x1, out int y1));
        Assert.Equal((0, 0, 60, 0), (x0, y0, x1, y1));
        Assert.True(layout.TryAllocate(60, 50, out int x2, out int y2)); // next shelf, under the tallest of the first
        Assert.Equal((0, 50), (x2, y2));
        Assert.False(layout.TryAllocate(60, 1, out _, out _));
    }

    /// <summary>Tallest first, as the atlas places them.</summary>
    private static (int w, int h)[] Parse(string set) =>
        set.Split(' ').Select(s => s.Split('x')).Select(p => (w: int.Parse(p[0]), h: int.Parse(p[1]))).OrderByDescending(s => s.h).ToArray();
}
