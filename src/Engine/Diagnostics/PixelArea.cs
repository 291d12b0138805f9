namespace Engine;

/// <summary>
/// Screen pixels a part of a <see cref="DrawList"/> covers, for tuning a software GL that pays per pixel: the
/// area of each triangle and image quad clipped to the screen and the scissor in effect, text as its measured box.
/// </summary>
public struct PixelArea
{
    /// <summary>Every pixel shaded (blended or not).</summary>
    public double covered;
    /// <summary>Pixels drawn with blending (the GL reads the target for each).</summary>
    public double blended;
    /// <summary>Of the blended triangles, the area whose three corners are fully opaque: blending them changes nothing.</summary>
    public double opaqueBlended;
    /// <summary>Pixels drawn into an offscreen layer (composited later).</summary>
    public double inLayer;
    /// <summary>Pixels of cached images (quads).</summary>
    public double images;

    public void Add(in PixelArea o)
    {
        covered += o.covered;
        blended += o.blended;
        opaqueBlended += o.opaqueBlended;
        inLayer += o.inLayer;
        images += o.images;
    }

    public void Subtract(in PixelArea o)
    {
        covered -= o.covered;
        blended -= o.blended;
        opaqueBlended -= o.opaqueBlended;
        inLayer -= o.inLayer;
        images -= o.images;
    }

    /// <summary>
    /// Measures what <paramref name="list"/> holds from vertex <paramref name="fromVertex"/> and text character
    /// <paramref name="fromChar"/> on. The whole list is walked for the scissor and layer in effect: a drawer's
    /// triangles may extend an earlier run and its scissor may replace an earlier one.
    /// </summary>
    public static PixelArea Measure(DrawList list, int fromVertex, int fromChar, int screenWidth, int screenHeight, IFontMetrics fonts)
    {
        var result = new PixelArea();
        var screen = new RectI(0, 0, screenWidth, screenHeight);
        var area = screen;
        bool inLayer = false;
        var commands = list.Commands;
        var v = list.Vertices;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var cmd = ref commands[i];
            switch (cmd.kind)
            {
                case DrawCommandKind.Scissor:
                    area = cmd.clip ? RectI.Intersect(cmd.scissor, screen) : screen;
                    break;
                case DrawCommandKind.LayerBegin:
                    inLayer = true;
                    break;
                case DrawCommandKind.LayerEnd:
                    inLayer = false;
                    break;
                case DrawCommandKind.Triangles:
                case DrawCommandKind.Bitmap:
                {
                    if (cmd.start + cmd.count <= fromVertex) break;
                    bool image = cmd.kind == DrawCommandKind.Bitmap;
                    for (int k = Math.Max(cmd.start, fromVertex); k + 2 < cmd.start + cmd.count; k += 3)
                    {
                        double a = Clipped(v[k].position, v[k + 1].position, v[k + 2].position, area);
                        if (a <= 0) continue;
                        result.covered += a;
                        if (inLayer) result.inLayer += a;
                        if (image) result.images += a;
                        if (cmd.opaque) continue;
                        result.blended += a;
                        if (!image && v[k].color.a >= 1f && v[k + 1].color.a >= 1f && v[k + 2].color.a >= 1f) result.opaqueBlended += a;
                    }
                    break;
                }
                case DrawCommandKind.Text:
                {
                    if (cmd.start < fromChar) break;
                    var size = fonts.Measure(list.GetText(cmd), cmd.fontSize);
                    var box = RectI.Intersect(RectI.FromRect(new Rect(cmd.position, size)), area);
                    double a = (double)box.width * box.height;
                    result.covered += a;
                    result.blended += a;
                    if (inLayer) result.inLayer += a;
                    break;
                }
            }
        }
        return result;
    }

    /// <summary>Area of triangle abc inside <paramref name="r"/> (clipped polygon, shoelace formula).</summary>
    public static double Clipped(Vec2 a, Vec2 b, Vec2 c, RectI r)
    {
        if (r.IsEmpty) return 0;
        float minX = MathF.Min(a.X, MathF.Min(b.X, c.X)), maxX = MathF.Max(a.X, MathF.Max(b.X, c.X));
        float minY = MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), maxY = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
        if (maxX <= r.x || minX >= r.xMax || maxY <= r.y || minY >= r.yMax) return 0;
        if (minX >= r.x && maxX <= r.xMax && minY >= r.y && maxY <= r.yMax) return Math.Abs(Cross(a, b, c)) * 0.5;
        Span<Vec2> p = stackalloc Vec2[8];
        Span<Vec2> q = stackalloc Vec2[8];
        p[0] = a; p[1] = b; p[2] = c;
        int n = 3;
        n = ClipEdge(p, n, q, 0, r.x, false);
        n = ClipEdge(q, n, p, 0, r.xMax, true);
        n = ClipEdge(p, n, q, 1, r.y, false);
        n = ClipEdge(q, n, p, 1, r.yMax, true);
        double twice = 0;
        for (int i = 0; i < n; i++)
        {
            var s = p[i];
            var t = p[(i + 1) % n];
            twice += (double)s.X * t.Y - (double)t.X * s.Y;
        }
        return Math.Abs(twice) * 0.5;
    }

    private static double Cross(Vec2 a, Vec2 b, Vec2 c) => (double)(b.X - a.X) * (c.Y - a.Y) - (double)(b.Y - a.Y) * (c.X - a.X);

    // One side of the clip rectangle: axis 0 = x, 1 = y; keep values below the bound when max is true, above it otherwise.
    private static int ClipEdge(Span<Vec2> src, int n, Span<Vec2> dst, int axis, float bound, bool max)
    {
        int w = 0;
        for (int i = 0; i < n; i++)
        {
            Vec2 s = src[i], e = src[(i + 1) % n];
            float sv = axis == 0 ? s.X : s.Y, ev = axis == 0 ? e.X : e.Y;
            bool sIn = max ? sv <= bound : sv >= bound, eIn = max ? ev <= bound : ev >= bound;
            if (sIn) dst[w++] = s;
            if (sIn != eIn)
            {
                float t = (bound - sv) / (ev - sv);
                dst[w++] = s + (e - s) * t;
            }
        }
        return w;
    }
}
