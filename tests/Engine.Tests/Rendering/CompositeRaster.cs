/*
 * Turns a DrawList into pixels on the CPU so that tests can compare two ways of drawing the same
 * frame. Draw walks the commands in order and writes into whichever buffer _target names, which
 * the layer commands switch between the screen and the layer. Triangles rasterises both frame
 * geometry and the content of cached images, which Image then samples into the target. Drawing
 * adds to the pixels already there, so each picture to be compared needs its own instance. Compare
 * reads only the finished screens.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

/// <summary>
/// A software model of the window host's drawing, one sample at each pixel centre, premultiplied colour: triangles
/// with their corners' colours blended straight-alpha, layers composited at their alpha, and cached images drawn
/// from their own content into an image first, then read bilinearly through the quad, filled and faded as the
/// host's image shader does.
/// </summary>
internal sealed class CompositeRaster
{
    private readonly int _w, _h;
    private readonly Vector4[] _screen;
    /// <summary>
    /// _target is an alias of _screen or _layer, not a third buffer. There is one layer buffer and
    /// LayerBegin clears it, so layers must follow one another and not nest.
    /// </summary>
    private Vector4[] _target, _layer;

    public CompositeRaster(int width, int height, Color background)
    {
        (_w, _h) = (width, height);
        _screen = new Vector4[width * height];
        _layer = new Vector4[width * height];
        // The background's own alpha is ignored: the screen starts opaque, where straight and
        // premultiplied colour are equal.
        Array.Fill(_screen, new Vector4(background.r, background.g, background.b, 1f));
        _target = _screen;
    }

    public Vector4 this[int x, int y] => _screen[y * _w + x];

    public void Draw(DrawList list)
    {
        var v = list.Vertices;
        foreach (ref readonly var c in list.Commands)
        {
            switch (c.kind)
            {
                case DrawCommandKind.Triangles:
                    Triangles(_target, _w, _h, v.Slice(c.start, c.count), Matrix3x2.Identity);
                    break;
                case DrawCommandKind.LayerBegin:
                    Array.Clear(_layer);
                    _target = _layer;
                    break;
                case DrawCommandKind.LayerEnd:
                    // The layer is faded as a whole: an opaque layer pixel at alpha 0.6 leaves 0.4
                    // of the screen, however many shapes overlap in it.
                    for (int i = 0; i < _screen.Length; i++) _screen[i] = _layer[i] * c.color.a + _screen[i] * (1f - _layer[i].W * c.color.a);
                    _target = _screen;
                    break;
                case DrawCommandKind.Bitmap:
                    Image(list, c);
                    break;
            }
        }
    }

    private void Image(DrawList list, in DrawCommand c)
    {
        var cache = list.GetBitmap(c);
        int iw = cache.width, ih = cache.height;
        var image = new Vector4[iw * ih];
        var content = cache.content;
        Triangles(image, iw, ih, content.Vertices, Matrix3x2.Identity);
        // Going from screen to image visits each target pixel once, so a turned or stretched image
        // leaves no holes.
        Matrix3x2.Invert(list.GetBitmapPlacement(c), out var toImage);
        float t = c.fill.a, fade = c.color.a;
        var fill = new Vector3(c.fill.r, c.fill.g, c.fill.b);
        float bx0 = float.MaxValue, by0 = float.MaxValue, bx1 = float.MinValue, by1 = float.MinValue;
        // The quad's six vertices only give a bounding box for the loops. For a turned quad the
        // box is larger than the image, and the range check on p rejects the rest.
        foreach (var q in list.Vertices.Slice(c.start, 6))
            (bx0, by0, bx1, by1) = (MathF.Min(bx0, q.position.X), MathF.Min(by0, q.position.Y), MathF.Max(bx1, q.position.X), MathF.Max(by1, q.position.Y));
        for (int y = Math.Max(0, (int)by0 - 1); y < Math.Min(_h, (int)by1 + 2); y++)
            for (int x = Math.Max(0, (int)bx0 - 1); x < Math.Min(_w, (int)bx1 + 2); x++)
            {
                var p = Vector2.Transform(new Vector2(x + 0.5f, y + 0.5f), toImage);
                if (p.X < 0 || p.Y < 0 || p.X > iw || p.Y > ih) continue;
                // Texel centres lie at half pixels, so p = 0.5 must read texel 0 with no blending;
                // hence the shift by half.
                var s = Bilinear(image, iw, ih, p.X - 0.5f, p.Y - 0.5f);
                // The fill is weighted by the sample's alpha because colours are premultiplied. At
                // alpha 0.5 and t = 0.7 it adds 0.35 of the fill colour and leaves the coverage
                // unchanged.
                var rgb = new Vector3(s.X, s.Y, s.Z) * (1f - t) + fill * (t * s.W);
                var src = new Vector4(rgb, s.W) * fade;
                ref var d = ref _target[y * _w + x];
                d = src + d * (1f - src.W);
            }
    }

    private static Vector4 Bilinear(Vector4[] image, int w, int h, float x, float y)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        // Texels outside the image count as transparent, so its border blends out: a sample at x =
        // -0.5 takes half of column 0.
        Vector4 At(int i, int j) => i < 0 || j < 0 || i >= w || j >= h ? Vector4.Zero : image[j * w + i];
        return Vector4.Lerp(Vector4.Lerp(At(x0, y0), At(x0 + 1, y0), fx), Vector4.Lerp(At(x0, y0 + 1), At(x0 + 1, y0 + 1), fx), fy);
    }

    /// <summary>Straight-alpha triangles over premultiplied pixels, each corner's colour interpolated.</summary>
    private static void Triangles(Vector4[] target, int w, int h, ReadOnlySpan<DrawVertex> v, in Matrix3x2 m)
    {
        for (int i = 0; i + 2 < v.Length; i += 3)
        {
            Vector2 a = Vector2.Transform(v[i].position, m), b = Vector2.Transform(v[i + 1].position, m), c = Vector2.Transform(v[i + 2].position, m);
            float area = Edge(a, b, c);
            // The area is signed by the winding. Dividing by it makes the weights positive inside
            // for either winding, so mirrored triangles are drawn too; a degenerate one is skipped
            // before the division.
            if (MathF.Abs(area) < 1e-9f) continue;
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X)))), x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y)))), y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    float wa = Edge(b, c, p) / area, wb = Edge(c, a, p) / area, wc = Edge(a, b, p) / area;
                    // A pixel centre exactly on an edge has a zero weight and counts as inside.
                    if (wa < 0 || wb < 0 || wc < 0) continue;
                    var col = Vec(v[i].color) * wa + Vec(v[i + 1].color) * wb + Vec(v[i + 2].color) * wc;
                    float al = Math.Clamp(col.W, 0f, 1f);
                    ref var d = ref target[y * w + x];
                    // Corner colours are interpolated as straight alpha and multiplied by the
                    // resulting alpha only here.
                    d = new Vector4(col.X * al, col.Y * al, col.Z * al, al) + d * (1f - al);
                }
        }
    }

    private static Vector4 Vec(Color c) => new(c.r, c.g, c.b, c.a);

    /// <summary>
    /// Twice the signed area of the triangle a, b, p: (0,0), (10,0), (0,10) gives 100, and swapping
    /// two corners gives -100.
    /// </summary>
    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    /// <summary>The largest difference of any channel at any pixel, and how many pixels differ by more than <paramref name="by"/>.</summary>
    public (float max, int over) Compare(CompositeRaster other, float by)
    {
        // Both rasters must have the same size, since pixels are paired by index. Alpha is left
        // out, and a difference of exactly the limit is not counted.
        float max = 0f;
        int over = 0;
        for (int i = 0; i < _screen.Length; i++)
        {
            var d = Vector4.Abs(_screen[i] - other._screen[i]);
            float m = MathF.Max(MathF.Max(d.X, d.Y), d.Z);
            max = MathF.Max(max, m);
            if (m > by) over++;
        }
        return (max, over);
    }
}
