using System.Numerics;

namespace Engine;

/// <summary>
/// What one frame draws, in screen pixels (origin top-left, y down), in order. Renderers and the UI fill it;
/// the window host only executes it. Storage is kept between frames, so once the arrays have grown to a
/// frame's size, filling it again allocates nothing. Consecutive triangles form one batch (one draw call);
/// a text run is a draw call of its own and a scissor change starts a new batch.
/// </summary>
public sealed class DrawList
{
    private const float MiterLimit = 0.5f; // minimum cos of the half angle before a join is clamped

    private DrawVertex[] _vertices = new DrawVertex[4096];
    private DrawCommand[] _commands = new DrawCommand[256];
    private char[] _chars = new char[1024];
    private BitmapCache?[] _bitmaps = new BitmapCache?[8];
    private RectI[] _scissorStack = new RectI[8];
    private Vec2[] _pts = new Vec2[256];
    private Vec2[] _local = new Vec2[256];
    private Vec2[] _line = new Vec2[256];
    private int[] _indices = new int[768];
    private int[] _work = new int[256];
    private Vec2[] _inner = new Vec2[256];
    private Vec2[] _outer = new Vec2[256];
    private int _vertexCount, _commandCount, _charCount, _scissorDepth, _drawCalls, _bitmapCount, _layerDepth;
    private bool _clip, _clipBefore;
    private RectI _clipRect, _clipRectBefore;

    public int VertexCount => _vertexCount;
    public int CommandCount => _commandCount;
    /// <summary>Characters of all text commands so far.</summary>
    public int CharCount => _charCount;
    public int TriangleCount => _vertexCount / 3;
    /// <summary>Batches the host will issue: triangle runs plus text runs.</summary>
    public int DrawCallCount => _drawCalls;
    public int ScissorDepth => _scissorDepth;
    public int LayerDepth => _layerDepth;

    /// <summary>
    /// Shapes get a one-pixel fringe fading to transparent along their edges, so they look smooth without
    /// multisampling. Raw triangles, axis-aligned rectangles and gradient quads are never feathered. Off by default
    /// so headless frames hold exactly the shapes' own geometry; the window host turns it on.
    /// </summary>
    public bool antiAlias { get; set; }

    /// <summary>
    /// Colours fainter than this are 0 in the host's 8-bit colour and change no pixel, so nothing is emitted for them
    /// (a fade's last frames, a blinking glow at its low point).
    /// </summary>
    public const float MinAlpha = 0.49f / 255f;

    /// <summary>Width in pixels of the anti-aliasing fringe.</summary>
    public const float Fringe = 1f;

    /// <summary>A feathered stroke whose solid core would be narrower than this (pixels) is drawn as two fringes only.</summary>
    private const float ThinCore = 0.5f;

    public ReadOnlySpan<DrawVertex> Vertices => _vertices.AsSpan(0, _vertexCount);
    public ReadOnlySpan<DrawCommand> Commands => _commands.AsSpan(0, _commandCount);

    /// <summary>The characters of a text command.</summary>
    public ReadOnlySpan<char> GetText(in DrawCommand command) =>
        command.kind == DrawCommandKind.Text ? _chars.AsSpan(command.start, command.count) : ReadOnlySpan<char>.Empty;

    /// <summary>
    /// Renderers that ask for it (<see cref="ShapeRenderer.cacheAsBitmap"/>) put still pictures in as cached
    /// images instead of triangles. Off by default, so headless frames hold the geometry itself; the window
    /// host, which can keep images, turns it on.
    /// </summary>
    public bool bitmapCaching { get; set; }

    /// <summary>The cached picture of a bitmap command.</summary>
    public BitmapCache GetBitmap(in DrawCommand command) =>
        command.kind == DrawCommandKind.Bitmap ? _bitmaps[command.bitmap]! : throw new ArgumentException("Not a bitmap command.", nameof(command));

    public void Clear()
    {
        Array.Clear(_bitmaps, 0, _bitmapCount);
        _vertexCount = _commandCount = _charCount = _scissorDepth = _drawCalls = _bitmapCount = _layerDepth = 0;
        _clip = _clipBefore = false;
    }

    // --- triangles ------------------------------------------------------------------------------
    public void AddTriangle(Vec2 a, Vec2 b, Vec2 c, Color color)
    {
        if (color.a < MinAlpha) return;
        var v = Reserve(3);
        v[0] = new DrawVertex(a, color);
        v[1] = new DrawVertex(b, color);
        v[2] = new DrawVertex(c, color);
    }

    /// <summary>Three vertices per triangle, one colour.</summary>
    public void AddTriangles(ReadOnlySpan<Vec2> vertices, Color color)
    {
        int n = vertices.Length - vertices.Length % 3;
        if (n == 0 || color.a < MinAlpha) return;
        var v = Reserve(n);
        for (int i = 0; i < n; i++) v[i] = new DrawVertex(vertices[i], color);
    }

    /// <summary>Three vertices per triangle, a colour per vertex.</summary>
    public void AddTriangles(ReadOnlySpan<Vec2> vertices, ReadOnlySpan<Color> colors)
    {
        if (colors.Length < vertices.Length)
            throw new ArgumentException($"{nameof(colors)} needs one colour per vertex ({vertices.Length}), got {colors.Length}.", nameof(colors));
        int n = vertices.Length - vertices.Length % 3;
        if (n == 0) return;
        var v = Reserve(n);
        for (int i = 0; i < n; i++) v[i] = new DrawVertex(vertices[i], colors[i]);
    }

    /// <summary>Triangles given as corner indices into <paramref name="points"/>.</summary>
    public void AddIndexed(ReadOnlySpan<Vec2> points, ReadOnlySpan<int> indices, Color color)
    {
        int n = indices.Length - indices.Length % 3;
        if (n == 0 || color.a < MinAlpha) return;
        var v = Reserve(n);
        for (int i = 0; i < n; i++) v[i] = new DrawVertex(points[indices[i]], color);
    }

    public void AddConvexPolygon(ReadOnlySpan<Vec2> points, Color color)
    {
        int n = points.Length;
        if (n < 3 || color.a < MinAlpha) return;
        FillConvex(points, color, antiAlias);
    }

    private void FillConvex(ReadOnlySpan<Vec2> points, Color color, bool feather)
    {
        if (points.Length < 3 || color.a < MinAlpha) return;
        if (feather) FillFeathered(points, ReadOnlySpan<int>.Empty, color);
        else AddFan(points, color);
    }

    /// <summary>An opaque outline at least a fringe wide hides the fill's edge, so that edge needs no feathering.</summary>
    private bool FeatherFill(Color outline, float outlineWidth) => antiAlias && !(outlineWidth >= Fringe && outline.a >= 1f);

    private void AddFan(ReadOnlySpan<Vec2> points, Color color)
    {
        int n = points.Length;
        var v = Reserve(3 * (n - 2));
        int w = 0;
        for (int i = 1; i < n - 1; i++)
        {
            v[w++] = new DrawVertex(points[0], color);
            v[w++] = new DrawVertex(points[i], color);
            v[w++] = new DrawVertex(points[i + 1], color);
        }
    }

    /// <summary>Any simple polygon, convex or concave, either winding (ear clipping).</summary>
    public void AddPolygon(ReadOnlySpan<Vec2> points, Color color)
    {
        int n = points.Length;
        if (n < 3 || color.a < MinAlpha) return;
        Grow(ref _indices, 3 * (n - 2));
        Grow(ref _work, n);
        int count = Triangulator.Triangulate(points, _indices, _work);
        FillIndexed(points, _indices.AsSpan(0, count), color, antiAlias);
    }

    /// <summary>A polygon fill from precomputed triangle indices, feathered when <see cref="antiAlias"/> is on.</summary>
    private void FillIndexed(ReadOnlySpan<Vec2> points, ReadOnlySpan<int> indices, Color color, bool feather, bool[]? covered = null)
    {
        if (color.a < MinAlpha) return;
        if (feather && !AllTrue(covered, points.Length)) FillFeathered(points, indices, color, covered);
        else AddIndexed(points, indices, color);
    }

    private static bool AllTrue(bool[]? flags, int n)
    {
        if (flags == null || flags.Length < n) return false;
        for (int i = 0; i < n; i++) if (!flags[i]) return false;
        return true;
    }

    /// <summary>
    /// Fills the polygon shrunk by half a fringe and surrounds it with a fringe fading out to half a fringe beyond
    /// the edge, so the visible edge stays where it was. Empty <paramref name="indices"/> means a convex fan.
    /// </summary>
    private void FillFeathered(ReadOnlySpan<Vec2> p, ReadOnlySpan<int> indices, Color color, bool[]? covered = null)
    {
        int n = p.Length;
        float area = Triangulator.SignedArea(p);
        if (MathF.Abs(area) < 1e-4f) return;
        float sign = area > 0f ? 1f : -1f;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            x0 = MathF.Min(x0, p[i].X); y0 = MathF.Min(y0, p[i].Y);
            x1 = MathF.Max(x1, p[i].X); y1 = MathF.Max(y1, p[i].Y);
        }
        // A shape under two pixels across cannot give up its inner half pixel.
        float inset = MathF.Min(x1 - x0, y1 - y0) < 2f * Fringe ? 0f : 0.5f * Fringe;
        float outset = 0.5f * Fringe;
        Grow(ref _inner, n);
        Grow(ref _outer, n);
        for (int i = 0; i < n; i++)
        {
            Vec2 n0 = EdgeNormal(p[(i + n - 1) % n], p[i]) * sign, n1 = EdgeNormal(p[i], p[(i + 1) % n]) * sign;
            Vec2 m = Miter(n0, n1);
            _inner[i] = p[i] - m * inset;
            _outer[i] = p[i] + m * outset;
        }
        var inner = _inner.AsSpan(0, n);
        if (indices.IsEmpty) AddFan(inner, color);
        else AddIndexed(inner, indices, color);

        var clear = color.WithAlpha(0f);
        int fringes = n;
        if (covered != null && covered.Length >= n)
            for (int i = 0; i < n; i++) if (covered[i]) fringes--;
        var v = Reserve(fringes * 6);
        int w = 0;
        for (int i = 0; i < n; i++)
        {
            if (fringes < n && covered![i]) continue; // under an opaque outline: no fringe needed
            int j = (i + 1) % n;
            v[w++] = new DrawVertex(_inner[i], color); v[w++] = new DrawVertex(_outer[i], clear); v[w++] = new DrawVertex(_outer[j], clear);
            v[w++] = new DrawVertex(_inner[i], color); v[w++] = new DrawVertex(_outer[j], clear); v[w++] = new DrawVertex(_inner[j], color);
        }
    }

    /// <summary>Outward normal of a counter-clockwise edge; zero for a zero-length edge.</summary>
    private static Vec2 EdgeNormal(Vec2 a, Vec2 b)
    {
        var d = b - a;
        float len = d.Length();
        return len < 1e-6f ? Vec2.Zero : new Vec2(d.Y / len, -d.X / len);
    }

    /// <summary>Direction and length (for a unit offset) of the join between two edge normals, clamped at sharp corners.</summary>
    private static Vec2 Miter(Vec2 n0, Vec2 n1)
    {
        if (n0 == Vec2.Zero) return n1;
        if (n1 == Vec2.Zero) return n0;
        Vec2 m = n0 + n1;
        float len = m.Length();
        if (len < 1e-5f) return n1; // the outline turns back on itself
        m /= len;
        return m / MathF.Max(Vec2.Dot(m, n1), MiterLimit);
    }

    public void AddRect(Rect rect, Color color)
    {
        if (color.a < MinAlpha) return;
        Vec2 a = new(rect.xMin, rect.yMin), b = new(rect.xMax, rect.yMin), c = new(rect.xMax, rect.yMax), d = new(rect.xMin, rect.yMax);
        var v = Reserve(6);
        v[0] = new DrawVertex(a, color); v[1] = new DrawVertex(b, color); v[2] = new DrawVertex(c, color);
        v[3] = new DrawVertex(a, color); v[4] = new DrawVertex(c, color); v[5] = new DrawVertex(d, color);
    }

    public void AddRect(Rect rect, Color fill, Color outline, float outlineWidth)
    {
        AddRect(rect, fill);
        if (outlineWidth <= 0f || outline.a < MinAlpha) return;
        Span<Vec2> c = stackalloc Vec2[4];
        c[0] = new(rect.xMin, rect.yMin); c[1] = new(rect.xMax, rect.yMin); c[2] = new(rect.xMax, rect.yMax); c[3] = new(rect.xMin, rect.yMax);
        AddPolyline(c, outlineWidth, outline, closed: true);
    }

    /// <summary>Corner colours in screen order: top-left, top-right, bottom-right, bottom-left.</summary>
    public void AddGradientQuad(Rect rect, Color topLeft, Color topRight, Color bottomRight, Color bottomLeft)
    {
        Vec2 a = new(rect.xMin, rect.yMin), b = new(rect.xMax, rect.yMin), c = new(rect.xMax, rect.yMax), d = new(rect.xMin, rect.yMax);
        AddGradientQuad(a, b, c, d, topLeft, topRight, bottomRight, bottomLeft);
    }

    /// <summary>Any quad (corners in order around it) with a colour per corner.</summary>
    public void AddGradientQuad(Vec2 a, Vec2 b, Vec2 c, Vec2 d, Color ca, Color cb, Color cc, Color cd)
    {
        if (ca.a < MinAlpha && cb.a < MinAlpha && cc.a < MinAlpha && cd.a < MinAlpha) return;
        var v = Reserve(6);
        v[0] = new DrawVertex(a, ca); v[1] = new DrawVertex(b, cb); v[2] = new DrawVertex(c, cc);
        v[3] = new DrawVertex(a, ca); v[4] = new DrawVertex(c, cc); v[5] = new DrawVertex(d, cd);
    }

    public void AddCircle(Vec2 center, float radius, Color fill, Color outline = default, float outlineWidth = 0f) =>
        AddEllipse(center, new Vec2(radius, radius), fill, outline, outlineWidth);

    public void AddEllipse(Vec2 center, Vec2 radii, Color fill, Color outline = default, float outlineWidth = 0f)
    {
        if (radii.X <= 0f || radii.Y <= 0f) return;
        var p = EllipsePoints(center, radii);
        FillConvex(p, fill, FeatherFill(outline, outlineWidth));
        if (outlineWidth > 0f) AddPolyline(p, outlineWidth, outline, closed: true);
    }

    /// <summary>
    /// A faint halo or glow: an ellipse without the anti-aliasing fringe, since an edge that faint shows no steps.
    /// A third of the triangles of <see cref="AddEllipse"/>.
    /// </summary>
    public void AddGlow(Vec2 center, Vec2 radii, Color color)
    {
        if (radii.X <= 0f || radii.Y <= 0f || color.a < MinAlpha) return;
        AddFan(EllipsePoints(center, radii), color);
    }

    /// <summary>The ellipse's outline points in the shared scratch buffer, as many as its size needs.</summary>
    private Span<Vec2> EllipsePoints(Vec2 center, Vec2 radii)
    {
        int n = SegmentsFor(MathF.Max(radii.X, radii.Y));
        Grow(ref _pts, n);
        var p = _pts.AsSpan(0, n);
        for (int i = 0; i < n; i++)
        {
            float a = i * (MathF.Tau / n);
            p[i] = new Vec2(center.X + MathF.Cos(a) * radii.X, center.Y + MathF.Sin(a) * radii.Y);
        }
        return p;
    }

    public void AddRoundedRect(Rect rect, float radius, Color fill, Color outline = default, float outlineWidth = 0f)
    {
        if (rect.width <= 0f || rect.height <= 0f) return;
        int n = RoundedRectPoints(rect, radius, Vec2.Zero, 0f, 1f, ref _pts);
        var p = _pts.AsSpan(0, n);
        FillConvex(p, fill, FeatherFill(outline, outlineWidth));
        if (outlineWidth > 0f) AddPolyline(p, outlineWidth, outline, closed: true);
    }

    public void AddLine(Vec2 a, Vec2 b, float thickness, Color color)
    {
        Span<Vec2> p = stackalloc Vec2[2];
        p[0] = a; p[1] = b;
        AddPolyline(p, thickness, color, closed: false);
    }

    /// <summary>A stroke centred on the points, with mitred joins (clamped at sharp corners) and flat ends.</summary>
    public void AddPolyline(ReadOnlySpan<Vec2> points, float thickness, Color color, bool closed)
    {
        if (thickness <= 0f || color.a < MinAlpha || points.Length < 2) return;
        // Repeated points have no direction; drop them first.
        Grow(ref _line, points.Length);
        int n = 0;
        for (int i = 0; i < points.Length; i++)
            if (n == 0 || Vec2.DistanceSquared(points[i], _line[n - 1]) > 1e-8f) _line[n++] = points[i];
        if (closed && n > 2 && Vec2.DistanceSquared(_line[0], _line[n - 1]) <= 1e-8f) n--;
        // Points that bend the stroke by less than a fraction of a pixel only add segments (a feathered one is four
        // triangles); the window drops them. Headless frames keep every point.
        if (antiAlias && n > 2) n = DropFlatPoints(_line, n, closed);
        if (n < 2) return;
        if (n == 2) closed = false;
        var p = _line.AsSpan(0, n);
        int segments = closed ? n : n - 1;
        if (!antiAlias)
        {
            float half = thickness * 0.5f;
            var v = Reserve(segments * 6);
            int w = 0;
            for (int s = 0; s < segments; s++)
            {
                int i = s, j = (s + 1) % n;
                Vec2 oi = JoinOffset(p, i, closed) * half, oj = JoinOffset(p, j, closed) * half;
                Quad(v, ref w, p[i] + oi, p[i] - oi, p[j] - oj, p[j] + oj, color, color, color, color);
            }
            return;
        }

        // Feathered: a solid core with a fringe on each side; hairlines fade instead of thinning.
        if (thickness < Fringe)
        {
            color = color.WithAlpha(color.a * thickness / Fringe);
            if (color.a < MinAlpha) return;
            thickness = Fringe;
        }
        float core = (thickness - Fringe) * 0.5f, outer = core + Fringe;
        // Under two pixels the solid core is thinner than a pixel and cannot be seen as flat: two fringes that
        // meet at the centre, reaching as far out as the stroke is thick, cover the same ink with a third fewer
        // triangles (most outlines of the unit art are this thin).
        if (core < ThinCore)
        {
            core = 0f;
            outer = thickness;
        }
        var clear = color.WithAlpha(0f);
        var verts = Reserve(segments * (core > 0f ? 18 : 12));
        int k = 0;
        for (int s = 0; s < segments; s++)
        {
            int i = s, j = (s + 1) % n;
            Vec2 mi = JoinOffset(p, i, closed), mj = JoinOffset(p, j, closed);
            Vec2 ci = mi * core, cj = mj * core, oi = mi * outer, oj = mj * outer;
            Quad(verts, ref k, p[i] + oi, p[i] + ci, p[j] + cj, p[j] + oj, clear, color, color, clear);
            if (core > 0f) Quad(verts, ref k, p[i] + ci, p[i] - ci, p[j] - cj, p[j] + cj, color, color, color, color);
            Quad(verts, ref k, p[i] - ci, p[i] - oi, p[j] - oj, p[j] - cj, color, clear, clear, color);
        }
    }

    /// <summary>How far (pixels) a stroke may move where a point that barely bends it is left out.</summary>
    internal const float FlatTolerance = 0.25f;

    /// <summary>
    /// Leaves out, in place, the points that lie within <see cref="FlatTolerance"/> of the segment joining the last
    /// point kept and the point after them; the ends of an open line and a closed line's first point stay.
    /// </summary>
    private static int DropFlatPoints(Vec2[] p, int n, bool closed)
    {
        int last = closed ? n : n - 1; // points 1..last-1 may go
        int w = 1, anchor = 0;
        Vec2 a = p[0];
        for (int i = 1; i < last; i++)
        {
            Vec2 next = p[(i + 1) % n];
            bool flat = true;
            for (int k = anchor + 1; k <= i && flat; k++) flat = SegmentDistanceSquared(p[k], a, next) <= FlatTolerance * FlatTolerance;
            if (flat) continue;
            a = p[i];
            p[w++] = a;
            anchor = i;
        }
        if (!closed) p[w++] = p[n - 1];
        return w;
    }

    private static float SegmentDistanceSquared(Vec2 q, Vec2 a, Vec2 b)
    {
        Vec2 d = b - a;
        float len2 = d.LengthSquared();
        float t = len2 < 1e-12f ? 0f : Math.Clamp(Vec2.Dot(q - a, d) / len2, 0f, 1f);
        return Vec2.DistanceSquared(q, a + d * t);
    }

    private static void Quad(Span<DrawVertex> v, ref int w, Vec2 a, Vec2 b, Vec2 c, Vec2 d, Color ca, Color cb, Color cc, Color cd)
    {
        v[w++] = new DrawVertex(a, ca); v[w++] = new DrawVertex(b, cb); v[w++] = new DrawVertex(c, cc);
        v[w++] = new DrawVertex(a, ca); v[w++] = new DrawVertex(c, cc); v[w++] = new DrawVertex(d, cd);
    }

    private static Vec2 Normal(Vec2 a, Vec2 b)
    {
        var d = Vec2.Normalize(b - a);
        return new Vec2(-d.Y, d.X);
    }

    /// <summary>The offset of a stroke corner for a half-width of one: mitred, clamped at sharp corners.</summary>
    private static Vec2 JoinOffset(ReadOnlySpan<Vec2> p, int i, bool closed)
    {
        int n = p.Length;
        bool hasPrev = closed || i > 0, hasNext = closed || i < n - 1;
        if (!hasPrev) return Normal(p[0], p[1]);
        if (!hasNext) return Normal(p[n - 2], p[n - 1]);
        return Miter(Normal(p[(i + n - 1) % n], p[i]), Normal(p[i], p[(i + 1) % n]));
    }

    // --- text -----------------------------------------------------------------------------------
    public void AddText(string text, Vec2 topLeft, float fontSize, Color color) => AddText(text.AsSpan(), topLeft, fontSize, color, false);

    public void AddText(ReadOnlySpan<char> text, Vec2 topLeft, float fontSize, Color color, bool bold = false)
    {
        if (text.IsEmpty || color.a < MinAlpha || fontSize <= 0f) return;
        NewText(text, topLeft, fontSize, color, bold);
    }

    /// <summary>
    /// A run over an outline: the same text in <paramref name="outline"/> at (±<paramref name="offset"/>,
    /// ±<paramref name="offset"/>), four copies drawn before the run, as one entry. A host may draw the four
    /// copies from glyphs with the outline already in them. A run too faint to see leaves its outline alone.
    /// </summary>
    public void AddOutlinedText(ReadOnlySpan<char> text, Vec2 topLeft, float fontSize, Color color, Color outline, float offset, bool bold = false)
    {
        if (outline.a < MinAlpha || offset <= 0f)
        {
            AddText(text, topLeft, fontSize, color, bold);
            return;
        }
        if (text.IsEmpty || fontSize <= 0f) return;
        ref var c = ref NewText(text, topLeft, fontSize, color, bold);
        c.outline = outline;
        c.outlineOffset = offset;
    }

    private ref DrawCommand NewText(ReadOnlySpan<char> text, Vec2 topLeft, float fontSize, Color color, bool bold)
    {
        Grow(ref _chars, _charCount + text.Length);
        text.CopyTo(_chars.AsSpan(_charCount));
        ref var c = ref NewCommand(DrawCommandKind.Text);
        c.start = _charCount;
        c.count = text.Length;
        c.position = topLeft;
        c.fontSize = fontSize;
        c.color = color;
        c.bold = bold;
        _charCount += text.Length;
        _drawCalls++;
        return ref c;
    }

    // --- cached images ----------------------------------------------------------------------------
    /// <summary>Draws a cached picture's image with its top-left at <paramref name="topLeft"/> (whole pixels).</summary>
    public void AddBitmap(BitmapCache cache, Vec2 topLeft) =>
        AddBitmap(cache, Matrix3x2.CreateTranslation(topLeft));

    /// <summary>
    /// Draws a cached picture's image carried by <paramref name="imageToScreen"/> (image pixels to screen pixels):
    /// a quad that may be moved, turned or mirrored. Its colours are mixed towards <paramref name="fill"/>'s colour by
    /// its alpha (the hit flash, as <see cref="PaintStyle.fillColor"/>), then its pixels multiplied by
    /// <paramref name="alpha"/> (the image fades as one layer). The quad's corners run clockwise from the image's
    /// top-left; the host finds their places in its own store of images.
    /// </summary>
    public void AddBitmap(BitmapCache cache, in Matrix3x2 imageToScreen, float alpha = 1f, Color fill = default)
    {
        ArgumentNullException.ThrowIfNull(cache);
        Grow(ref _bitmaps, _bitmapCount + 1);
        _bitmaps[_bitmapCount] = cache;
        // The quad's vertices live outside any triangle run: the command alone says how to draw them.
        Grow(ref _vertices, _vertexCount + 6);
        float w = cache.width, h = cache.height;
        Vec2 a = Vector2.Transform(Vec2.Zero, imageToScreen), b = Vector2.Transform(new Vec2(w, 0f), imageToScreen);
        Vec2 c2 = Vector2.Transform(new Vec2(w, h), imageToScreen), d = Vector2.Transform(new Vec2(0f, h), imageToScreen);
        var fade = Color.white.WithAlpha(Math.Clamp(alpha, 0f, 1f));
        var v = _vertices.AsSpan(_vertexCount, 6);
        v[0] = new DrawVertex(a, fade); v[1] = new DrawVertex(b, fade); v[2] = new DrawVertex(c2, fade);
        v[3] = new DrawVertex(a, fade); v[4] = new DrawVertex(c2, fade); v[5] = new DrawVertex(d, fade);
        ref var c = ref NewCommand(DrawCommandKind.Bitmap);
        c.bitmap = _bitmapCount++;
        c.start = _vertexCount;
        c.count = 6;
        c.position = a;
        c.color = fade;
        c.fill = fill.WithAlpha(Math.Clamp(fill.a, 0f, 1f));
        _vertexCount += 6;
        _drawCalls++;
    }

    /// <summary>
    /// Says that every pixel the last command shows is opaque (a bitmap only): the host may draw it without
    /// blending, which on a software GL spares reading the target for each pixel.
    /// </summary>
    internal void MarkLastOpaque()
    {
        if (_commandCount > 0 && _commands[_commandCount - 1].kind == DrawCommandKind.Bitmap) _commands[_commandCount - 1].opaque = true;
    }

    /// <summary>
    /// The host's use: puts a bitmap quad's atlas texels into its corners' colours (x in red and green, y in blue
    /// and alpha, 16 bits each), where it can tell whether an image moved in its store.
    /// </summary>
    internal void SetBitmapTexels(in DrawCommand command, int x, int y, int width, int height)
    {
        var v = _vertices.AsSpan(command.start, 6);
        Color a = Texel(x, y), b = Texel(x + width, y), c = Texel(x + width, y + height), d = Texel(x, y + height);
        v[0].color = a; v[1].color = b; v[2].color = c; v[3].color = a; v[4].color = c; v[5].color = d;
    }

    private static Color Texel(int x, int y) => new((x & 255) / 255f, (x >> 8) / 255f, (y & 255) / 255f, (y >> 8) / 255f);

    /// <summary>Image pixels to screen pixels of a bitmap command, read back from its quad.</summary>
    public Matrix3x2 GetBitmapPlacement(in DrawCommand command)
    {
        var cache = GetBitmap(command);
        var v = _vertices.AsSpan(command.start, 6);
        Vec2 a = v[0].position, across = (v[1].position - a) / Math.Max(1, cache.width), down = (v[5].position - a) / Math.Max(1, cache.height);
        return new Matrix3x2(across.X, across.Y, down.X, down.Y, a.X, a.Y);
    }

    // --- scissor --------------------------------------------------------------------------------
    /// <summary>Clips what follows to <paramref name="rect"/> (intersected with any enclosing scissor).</summary>
    public void PushScissor(RectI rect)
    {
        if (_scissorDepth > 0) rect = RectI.Intersect(_scissorStack[_scissorDepth - 1], rect);
        Grow(ref _scissorStack, _scissorDepth + 1);
        _scissorStack[_scissorDepth++] = rect;
        SetScissor(rect, true);
    }

    public void PopScissor()
    {
        if (_scissorDepth == 0) throw new InvalidOperationException($"{nameof(PopScissor)} without a matching {nameof(PushScissor)}.");
        _scissorDepth--;
        if (_scissorDepth > 0) SetScissor(_scissorStack[_scissorDepth - 1], true);
        else SetScissor(default, false);
    }

    private void SetScissor(RectI rect, bool clip)
    {
        // A scissor change with nothing drawn since the last one replaces it; one that restores the state
        // already in effect emits nothing, so an empty clipped region costs no batch.
        if (_commandCount > 0 && _commands[_commandCount - 1].kind == DrawCommandKind.Scissor)
        {
            _commandCount--;
            _clip = _clipBefore;
            _clipRect = _clipRectBefore;
        }
        if (clip == _clip && (!clip || rect == _clipRect)) return;
        _clipBefore = _clip;
        _clipRectBefore = _clipRect;
        ref var c = ref NewCommand(DrawCommandKind.Scissor);
        c.scissor = rect;
        c.clip = clip;
        _clip = clip;
        _clipRect = rect;
    }

    // --- layers ---------------------------------------------------------------------------------
    /// <summary>
    /// Starts a layer: what follows is drawn on its own and composited once by <see cref="EndLayer"/>, so a
    /// translucent figure of many overlapping parts reads as one even silhouette. Layers do not nest.
    /// </summary>
    public void BeginLayer()
    {
        if (_layerDepth > 0) throw new InvalidOperationException("Layers do not nest.");
        _layerDepth = 1;
        NewCommand(DrawCommandKind.LayerBegin);
    }

    /// <summary>Composites the open layer at <paramref name="alpha"/> (0..1).</summary>
    public void EndLayer(float alpha)
    {
        if (_layerDepth == 0) throw new InvalidOperationException($"{nameof(EndLayer)} without a matching {nameof(BeginLayer)}.");
        _layerDepth = 0;
        ref var c = ref NewCommand(DrawCommandKind.LayerEnd);
        c.color = Color.white.WithAlpha(Math.Clamp(alpha, 0f, 1f));
        _drawCalls++;
    }

    // --- pictures ------------------------------------------------------------------------------
    /// <summary>Draws every shape of <paramref name="picture"/> through <paramref name="toScreen"/> (picture units → pixels).</summary>
    public void AddPicture(VectorPicture picture, in Matrix3x2 toScreen, in PaintStyle style)
    {
        var shapes = picture.shapes;
        for (int i = 0; i < shapes.Count; i++) AddShape(shapes[i], toScreen, style);
    }

    /// <summary>Draws a sprite so that its frame fills <paramref name="screenRect"/> (UI images).</summary>
    public void AddSprite(Sprite sprite, Rect screenRect, in PaintStyle style)
    {
        var r = sprite.rect;
        var m = Matrix3x2.CreateTranslation(-r.xMin, -r.yMax)
              * Matrix3x2.CreateScale(screenRect.width / r.width, -screenRect.height / r.height)
              * Matrix3x2.CreateTranslation(screenRect.xMin, screenRect.yMin);
        AddPicture(sprite.picture, m, style);
    }

    public void AddShape(VectorShape shape, in Matrix3x2 toScreen, in PaintStyle style)
    {
        float scale = MathF.Sqrt(MathF.Abs(toScreen.GetDeterminant()));
        Color fill = style.Apply(shape.fillColor);
        Color outline = style.Apply(shape.outlineColor);
        float outlineWidth = shape.outlineWidth * scale;
        bool feather = FeatherFill(outline, outlineWidth);
        switch (shape.kind)
        {
            case VectorShapeKind.Polygon:
            {
                var src = shape.points;
                if (src.Length < 3) return;
                var p = TransformInto(src, toScreen);
                // Edges under a later opaque outline stay hard when that outline is still a pixel wide and opaque.
                var covered = shape.coveredEdges != null && shape.coverWidth * scale >= Fringe && style.tint.a >= 1f ? shape.coveredEdges : null;
                FillIndexed(p, shape.Triangles, fill, feather, covered);
                if (outlineWidth > 0f) AddPolyline(p, outlineWidth, outline, closed: true);
                break;
            }
            case VectorShapeKind.Line:
            {
                var src = shape.points;
                if (src.Length < 2) return;
                var p = TransformInto(src, toScreen);
                AddPolyline(p, shape.lineWidth * scale, fill, shape.closed);
                break;
            }
            case VectorShapeKind.Circle:
            case VectorShapeKind.Ellipse:
            {
                Vec2 radii = shape.kind == VectorShapeKind.Circle ? new Vec2(shape.radii.X, shape.radii.X) : shape.radii;
                if (radii.X <= 0f || radii.Y <= 0f) return;
                int n = SegmentsFor(MathF.Max(radii.X, radii.Y) * scale);
                Grow(ref _local, n);
                float rot = shape.rotation * Mathf.Deg2Rad, cr = MathF.Cos(rot), sr = MathF.Sin(rot);
                for (int i = 0; i < n; i++)
                {
                    float a = i * (MathF.Tau / n);
                    float x = MathF.Cos(a) * radii.X, y = MathF.Sin(a) * radii.Y;
                    _local[i] = new Vec2(shape.center.X + x * cr - y * sr, shape.center.Y + x * sr + y * cr);
                }
                var p = TransformInto(_local.AsSpan(0, n), toScreen);
                FillConvex(p, fill, feather);
                if (outlineWidth > 0f) AddPolyline(p, outlineWidth, outline, closed: true);
                break;
            }
            case VectorShapeKind.RoundedRect:
            {
                var r = shape.rect;
                if (r.width <= 0f || r.height <= 0f) return;
                int n = RoundedRectPoints(r, shape.cornerRadius, r.center, shape.rotation, scale, ref _local);
                var p = TransformInto(_local.AsSpan(0, n), toScreen);
                FillConvex(p, fill, feather);
                if (outlineWidth > 0f) AddPolyline(p, outlineWidth, outline, closed: true);
                break;
            }
            case VectorShapeKind.GradientQuad:
            {
                var r = shape.rect;
                var cc = shape.cornerColors;
                if (cc is not { Length: >= 4 }) return;
                Vec2 a = Vector2.Transform(new Vec2(r.xMin, r.yMin), toScreen);
                Vec2 b = Vector2.Transform(new Vec2(r.xMax, r.yMin), toScreen);
                Vec2 c = Vector2.Transform(new Vec2(r.xMax, r.yMax), toScreen);
                Vec2 d = Vector2.Transform(new Vec2(r.xMin, r.yMax), toScreen);
                AddGradientQuad(a, b, c, d, style.Apply(cc[0]), style.Apply(cc[1]), style.Apply(cc[2]), style.Apply(cc[3]));
                break;
            }
        }
    }

    private Span<Vec2> TransformInto(ReadOnlySpan<Vec2> src, in Matrix3x2 m)
    {
        Grow(ref _pts, src.Length);
        var p = _pts.AsSpan(0, src.Length);
        for (int i = 0; i < src.Length; i++) p[i] = Vector2.Transform(src[i], m);
        return p;
    }

    /// <summary>Corner arcs of a rounded rectangle, counter-clockwise from the bottom-right arc; returns the point count.</summary>
    private static int RoundedRectPoints(Rect r, float radius, Vec2 pivot, float rotationDeg, float pixelsPerUnit, ref Vec2[] buffer)
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(r.width, r.height) * 0.5f);
        int per = radius * pixelsPerUnit < 0.5f ? 1 : Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(radius * pixelsPerUnit) * 1.5f), 2, 16);
        int n = per == 1 ? 4 : per * 4;
        Grow(ref buffer, n);
        float rot = rotationDeg * Mathf.Deg2Rad, cr = MathF.Cos(rot), sr = MathF.Sin(rot);
        int w = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            // corner centres: bottom-right, top-right, top-left, bottom-left (in a y-up frame)
            float cx = corner is 0 or 1 ? r.xMax - radius : r.xMin + radius;
            float cy = corner is 1 or 2 ? r.yMax - radius : r.yMin + radius;
            float start = (corner * 90f - 90f) * Mathf.Deg2Rad;
            for (int k = 0; k < per; k++)
            {
                float a = per == 1 ? start + MathF.PI / 4f : start + k * (MathF.PI / 2f) / (per - 1);
                float x = per == 1 ? (corner is 0 or 1 ? r.xMax : r.xMin) : cx + MathF.Cos(a) * radius;
                float y = per == 1 ? (corner is 1 or 2 ? r.yMax : r.yMin) : cy + MathF.Sin(a) * radius;
                if (rot != 0f)
                {
                    float dx = x - pivot.X, dy = y - pivot.Y;
                    x = pivot.X + dx * cr - dy * sr;
                    y = pivot.Y + dx * sr + dy * cr;
                }
                buffer[w++] = new Vec2(x, y);
            }
        }
        return w;
    }

    /// <summary>Segments for a round shape of the given radius in pixels: smooth when large, cheap when small.</summary>
    // 4·√r keeps the chord within a third of a pixel of the true curve at any size.
    internal static int SegmentsFor(float radiusPixels) => Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(MathF.Max(radiusPixels, 0f)) * 4f), 8, 128);

    // --- storage --------------------------------------------------------------------------------
    private Span<DrawVertex> Reserve(int count)
    {
        Grow(ref _vertices, _vertexCount + count);
        if (_commandCount == 0 || _commands[_commandCount - 1].kind != DrawCommandKind.Triangles)
        {
            ref var c = ref NewCommand(DrawCommandKind.Triangles);
            c.start = _vertexCount;
            _drawCalls++;
        }
        _commands[_commandCount - 1].count += count;
        var span = _vertices.AsSpan(_vertexCount, count);
        _vertexCount += count;
        return span;
    }

    private ref DrawCommand NewCommand(DrawCommandKind kind)
    {
        Grow(ref _commands, _commandCount + 1);
        ref var c = ref _commands[_commandCount++];
        c = default;
        c.kind = kind;
        return ref c;
    }

    /// <summary>
    /// Makes room for <paramref name="vertices"/> at once: a host that draws busy frames asks for it at start, so
    /// the array does not double its way up (and leave each smaller one behind) in a fight's first seconds.
    /// </summary>
    public void ReserveVertices(int vertices) => Grow(ref _vertices, vertices);

    private static void Grow<T>(ref T[] array, int needed)
    {
        if (array.Length >= needed) return;
        Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }
}
