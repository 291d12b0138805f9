using Engine.RaylibHost;

namespace Engine.Tests.Rendering;

public sealed class ImageQuadStreamTests
{
    /// <summary>A quad's corners get their atlas texels exactly, up to the far edge of the largest atlas.</summary>
    [Theory]
    [InlineData(0, 0, 1, 1)]
    [InlineData(0, 0, AtlasLayout.MaxSide, AtlasLayout.MaxSide)]
    [InlineData(AtlasLayout.MaxSide - 1, AtlasLayout.MaxSide - 1, 1, 1)]
    [InlineData(1, AtlasLayout.MaxSide - 3, AtlasLayout.MaxSide - 2, 3)]
    public void Corners_hold_their_atlas_texels_exactly(int x, int y, int width, int height)
    {
        var stream = new ImageQuadStream(1, 1);
        var corners = new DrawVertex[6];
        stream.Begin();
        stream.Add(corners, 7, 9, 3, 3, 1f, default); // a quad before it: the second one starts at 6
        Assert.Equal(6, stream.Add(corners, x, y, width, height, 0.5f, Color.white.WithAlpha(0.25f)));
        // Top-left, top-right, bottom-right, top-left, bottom-right, bottom-left, as the draw list lays the quad out.
        var expected = new[] { (x, y), (x + width, y), (x + width, y + height), (x, y), (x + width, y + height), (x, y + height) };
        for (int i = 0; i < 6; i++)
        {
            var (u, v) = stream.TexelAt(6 + i);
            Assert.Equal(((float)expected[i].Item1, (float)expected[i].Item2), (u, v));
            // The shader divides by the atlas's side: a power of two leaves the texel exact.
            Assert.Equal(expected[i].Item1 / (double)AtlasLayout.MaxSide, u / AtlasLayout.MaxSide);
        }
        Assert.Equal(12, stream.Count);
    }
}
