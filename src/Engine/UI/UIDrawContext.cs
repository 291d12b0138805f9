using System.Numerics;

namespace Engine;

/// <summary>
/// What a <see cref="Graphic"/> draws with: the frame's draw list, the font metrics and, for the graphic
/// being drawn, its rectangle, its local-to-screen matrix, the alpha of its canvas groups and its clip.
/// Text and images are turned into draw-list commands here. Scratch buffers are kept, so drawing a steady
/// UI allocates nothing.
/// </summary>
public sealed class UIDrawContext
{
    private DrawList _list = null!;
    private bool _clipOn;
    private RectI _clip;
    private Vec2[] _poly = new Vec2[128];
    private Vec2[] _clipA = new Vec2[256];
    private Vec2[] _clipB = new Vec2[256];

    public DrawList drawList => _list;
    public IFontMetrics fonts { get; private set; } = ApproximateFontMetrics.Instance;
    /// <summary>The graphic's rectangle in its local space.</summary>
    public Rect rect { get; private set; }
    /// <summary>Local rect space to screen pixels.</summary>
    public Matrix3x2 toScreen { get; private set; }
    /// <summary>Product of the canvas groups' alpha above the graphic.</summary>
    public float groupAlpha { get; private set; }

    /// <summary>The metrics text layout uses in the running context (the approximation without a window).</summary>
    public static IFontMetrics CurrentFonts =>
        EngineContext.CurrentOrNull?.TryGetSystem<RenderSystem>()?.Fonts ?? ApproximateFontMetrics.Instance;

    /// <summary>A sprite's size in canvas units: its frame times its pixels per unit.</summary>
    public static Vec2 NativeSize(Sprite s) => s.size * s.pixelsPerUnit;

    private int _screenWidth = 1, _screenHeight = 1;

    internal void Begin(DrawList list, IFontMetrics metrics, int screenWidth, int screenHeight)
    {
        _list = list;
        _screenWidth = Math.Max(1, screenWidth);
        _screenHeight = Math.Max(1, screenHeight);
        fonts = metrics;
        _clipOn = false;
    }

    internal void Set(in UISystem.Entry e)
    {
        rect = e.rect;
        toScreen = e.drawToScreen;
        groupAlpha = e.alpha;
        var want = e.hasClip ? RectI.FromRect(e.clip) : default;
        if (e.hasClip == _clipOn && (!e.hasClip || want == _clip)) return;
        if (_clipOn) _list.PopScissor();
        _clipOn = e.hasClip;
        _clip = want;
        if (_clipOn) _list.PushScissor(want);
    }

    internal void End()
    {
        if (_clipOn) _list.PopScissor();
        _clipOn = false;
    }

    /// <summary>The screen box of a local rectangle (exact when there is no rotation).</summary>
    public Rect ToScreenRect(in Rect local) => UISystem.ScreenBounds(local, toScreen);

    /// <summary>Screen pixels per canvas unit along y (font sizes, outline widths).</summary>
    public float pixelScale
    {
        get
        {
            var m = toScreen;
            return MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        }
    }

    private bool axisAligned
    {
        get
        {
            var m = toScreen;
            return MathF.Abs(m.M12) < 1e-4f && MathF.Abs(m.M21) < 1e-4f;
        }
    }

    // --- text -----------------------------------------------------------------------------------
    internal void DrawText(Text t)
    {
        var r = rect;
        var layout = t.GetLayout(r, fonts);
        float scale = pixelScale;
        var baseColor = t.EffectiveColor(t.color, groupAlpha);
        var shadow = t.shadowColor;
        bool hasShadow = shadow.a > 0f && baseColor.a > 0f;
        var shadowShift = new Vec2(t.shadowOffset.X * scale, -t.shadowOffset.Y * scale);
        var outline = t.outlineColor;
        bool hasOutline = outline.a > 0f && baseColor.a > 0f;
        float ow = t.outlineWidth * scale * 0.7071f; // four diagonal copies: the corners stand out by the width
        var pieces = layout.pieces;
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            var at = Vector2.Transform(new Vec2(r.xMin + p.x, r.yMax - p.y), toScreen);
            float px = p.size * scale;
            Color c = baseColor;
            if (p.hasColor) c = t.EffectiveColor(new Color(p.color.r, p.color.g, p.color.b, p.color.a * t.color.a), groupAlpha);
            bool bold = p.bold || t.bold;
            if (hasShadow) _list.AddText(p.chars.Span, at + shadowShift, px, shadow.WithAlpha(shadow.a * c.a), bold);
            if (hasOutline)
            {
                var o = outline.WithAlpha(outline.a * c.a);
                _list.AddText(p.chars.Span, at + new Vec2(-ow, -ow), px, o, bold);
                _list.AddText(p.chars.Span, at + new Vec2(ow, -ow), px, o, bold);
                _list.AddText(p.chars.Span, at + new Vec2(-ow, ow), px, o, bold);
                _list.AddText(p.chars.Span, at + new Vec2(ow, ow), px, o, bold);
            }
            _list.AddText(p.chars.Span, at, px, c, bold);
        }
        if (t.caretVisible) DrawCaret(layout, r, scale, baseColor, t.fontSize);
    }

    private void DrawCaret(TextLayout layout, in Rect r, float scale, Color color, float fontSize)
    {
        float x, y, h;
        if (layout.lines.Count == 0)
        {
            x = 0f; y = 0f; h = fonts.LineHeight(fontSize);
        }
        else
        {
            var line = layout.lines[^1];
            x = line.x + line.width;
            y = line.y;
            h = line.height;
        }
        var top = Vector2.Transform(new Vec2(r.xMin + x + 1f, r.yMax - y), toScreen);
        float w = MathF.Max(1f, 2f * scale);
        _list.AddRect(new Rect(top.X, top.Y, w, h * scale), color.WithAlpha(MathF.Max(color.a, 0.9f)));
    }

    // --- images ---------------------------------------------------------------------------------
    internal void DrawImage(Image img)
    {
        var r = rect;
        if (r.width <= 0f || r.height <= 0f) return;
        var color = img.EffectiveColor(img.color, groupAlpha);
        // A clear box may still draw its outline (a frame).
        bool outlineOnly = img.sprite == null && img.outlineWidth > 0f && img.outlineColor.a > 0f;
        if (color.a <= 0f && !outlineOnly) return;
        bool filled = img.type == Image.Type.Filled;
        float amount = filled ? img.fillAmount : 1f;
        if (amount <= 0f) return;

        if (filled && amount < 1f && img.fillMethod != Image.FillMethod.Radial360)
        {
            // A straight fill is the image seen through a shorter window.
            var part = LinearPart(r, img.fillMethod == Image.FillMethod.Horizontal, img.fillOrigin, amount);
            _list.PushScissor(RectI.FromRect(ToScreenRect(part)));
            DrawWhole(img, r, color);
            _list.PopScissor();
            return;
        }
        if (filled && amount < 1f)
        {
            DrawRadial(img, r, color, amount);
            return;
        }
        DrawWhole(img, r, color);
    }

    private static Rect LinearPart(in Rect r, bool horizontal, int origin, float amount)
    {
        if (horizontal)
        {
            float w = r.width * amount;
            return origin == 1 ? new Rect(r.xMax - w, r.y, w, r.height) : new Rect(r.x, r.y, w, r.height);
        }
        float h = r.height * amount;
        return origin == 1 ? new Rect(r.x, r.yMax - h, r.width, h) : new Rect(r.x, r.y, r.width, h);
    }

    private static Color Grey(Color c)
    {
        float l = c.r * 0.299f + c.g * 0.587f + c.b * 0.114f;
        return new Color(l, l, l, c.a);
    }

    private void DrawWhole(Image img, in Rect r, Color color)
    {
        float scale = pixelScale;
        bool cached = img.cacheAsBitmap && _list.bitmapCaching;
        if (img.sprite is { } sprite)
        {
            var style = new PaintStyle(color, grey: img.useGreyMaterial);
            var m = SpriteMatrix(img, sprite, r);
            if (cached && (img._cache ??= new BitmapCache()).Draw(_list, sprite.picture, m, style, _screenWidth, _screenHeight)) return;
            _list.AddPicture(sprite.picture, m, style);
            return;
        }
        var fill = img.useGreyMaterial ? Grey(color) : color;
        // The outline fades with the image's own alpha, except on a clear frame whose fill is never seen.
        float own = img.color.a > 0f ? img.color.a : 1f;
        var outline = img.EffectiveColor(img.outlineColor.WithAlpha(img.outlineColor.a * own), groupAlpha);
        if (img.useGreyMaterial) outline = Grey(outline);
        float ow = img.outlineWidth * scale;
        if (axisAligned)
        {
            var box = ToScreenRect(r);
            if (img.cornerRadius > 0f || ow > 0f)
            {
                if (cached && DrawCachedBox(img, box, img.cornerRadius * scale, fill, outline, ow)) return;
                _list.AddRoundedRect(box, img.cornerRadius * scale, fill, outline, ow);
            }
            else
                _list.AddRect(box, fill);
            return;
        }
        // Rotated: a plain quad through the matrix.
        Span<Vec2> q = stackalloc Vec2[4];
        q[0] = Vector2.Transform(new Vec2(r.xMin, r.yMin), toScreen);
        q[1] = Vector2.Transform(new Vec2(r.xMax, r.yMin), toScreen);
        q[2] = Vector2.Transform(new Vec2(r.xMax, r.yMax), toScreen);
        q[3] = Vector2.Transform(new Vec2(r.xMin, r.yMax), toScreen);
        _list.AddConvexPolygon(q, fill);
        if (ow > 0f) _list.AddPolyline(q, ow, outline, closed: true);
    }

    /// <summary>
    /// The rounded box as a one-shape picture placed at the box's top-left: the same outline points and fringes
    /// as drawing it directly. The shape is changed in place (and the image forgotten) when the box changes.
    /// </summary>
    private bool DrawCachedBox(Image img, in Rect box, float radius, Color fill, Color outline, float outlineWidth)
    {
        var local = new Rect(0f, 0f, box.width, box.height);
        VectorShape shape;
        if (img._box == null)
        {
            shape = VectorShape.RoundedRect(local, radius, fill, outline, outlineWidth);
            img._box = new VectorPicture("cached box").Add(shape);
        }
        else
        {
            shape = img._box.shapes[0];
            if (shape.rect != local || shape.cornerRadius != radius || shape.fillColor != fill || shape.outlineColor != outline || shape.outlineWidth != outlineWidth)
            {
                shape.rect = local;
                shape.cornerRadius = radius;
                shape.fillColor = fill;
                shape.outlineColor = outline;
                shape.outlineWidth = outlineWidth;
                img._cache?.Invalidate();
            }
        }
        var cache = img._cache ??= new BitmapCache();
        return cache.Draw(_list, img._box, Matrix3x2.CreateTranslation(box.xMin, box.yMin), PaintStyle.Plain, _screenWidth, _screenHeight);
    }

    /// <summary>Sprite picture units to screen pixels, filling the rectangle (or fitting it with preserveAspect).</summary>
    private Matrix3x2 SpriteMatrix(Image img, Sprite sprite, in Rect r)
    {
        var f = sprite.rect;
        var box = r;
        if (img.preserveAspect)
        {
            float k = MathF.Min(r.width / f.width, r.height / f.height);
            var size = new Vec2(f.width * k, f.height * k);
            box = new Rect(r.center - size * 0.5f, size);
        }
        var local = Matrix3x2.CreateTranslation(-f.xMin, -f.yMin)
                  * Matrix3x2.CreateScale(box.width / f.width, box.height / f.height)
                  * Matrix3x2.CreateTranslation(box.xMin, box.yMin);
        return local * toScreen;
    }

    // --- radial fill ----------------------------------------------------------------------------
    private static float StartAngle(int origin) => origin switch
    {
        1 => 0f,                // right
        2 => MathF.PI * 0.5f,   // top
        3 => MathF.PI,          // left
        _ => -MathF.PI * 0.5f,  // bottom
    };

    private void DrawRadial(Image img, in Rect r, Color color, float amount)
    {
        float start = StartAngle(img.fillOrigin);
        float sweep = amount * MathF.Tau * (img.fillClockwise ? -1f : 1f); // y is up: clockwise is negative
        var c = r.center;
        if (img.sprite is { } sprite)
        {
            DrawRadialSprite(img, sprite, r, color, c, start, sweep);
            return;
        }
        var fill = img.useGreyMaterial ? Grey(color) : color;
        bool round = img.cornerRadius >= MathF.Min(r.width, r.height) * 0.5f - 0.01f;
        int n = BuildPie(r, c, start, sweep, round, _poly);
        for (int i = 0; i < n; i++) _poly[i] = Vector2.Transform(_poly[i], toScreen);
        _list.AddPolygon(_poly.AsSpan(0, n), fill);
    }

    /// <summary>The wedge of the rectangle (or of its inscribed ellipse) swept from <paramref name="start"/>; returns the point count.</summary>
    private static int BuildPie(in Rect r, Vec2 c, float start, float sweep, bool round, Vec2[] buf)
    {
        int w = 0;
        buf[w++] = c;
        var half = r.size * 0.5f;
        int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / MathF.Tau * 96f));
        for (int i = 0; i <= steps && w < buf.Length; i++)
        {
            float a = start + sweep * i / steps;
            float cos = MathF.Cos(a), sin = MathF.Sin(a);
            if (round) buf[w++] = c + new Vec2(cos * half.X, sin * half.Y);
            else
            {
                // Along the box edge: where the ray from the centre leaves the rectangle.
                float tx = MathF.Abs(cos) > 1e-6f ? half.X / MathF.Abs(cos) : float.MaxValue;
                float ty = MathF.Abs(sin) > 1e-6f ? half.Y / MathF.Abs(sin) : float.MaxValue;
                float t = MathF.Min(tx, ty);
                buf[w++] = c + new Vec2(cos * t, sin * t);
            }
        }
        return w;
    }

    /// <summary>Each filled shape of the sprite clipped to the swept wedge (split into convex halves).</summary>
    private void DrawRadialSprite(Image img, Sprite sprite, in Rect r, Color color, Vec2 c, float start, float sweep)
    {
        var m = SpriteMatrix(img, sprite, r);
        if (!Matrix3x2.Invert(m, out _)) return;
        var style = new PaintStyle(color, grey: img.useGreyMaterial);
        float scale = MathF.Sqrt(MathF.Abs(m.GetDeterminant()));
        var center = Vector2.Transform(c, toScreen);
        // Screen y points down, which mirrors the sense of rotation.
        float s0 = -start, s1 = -(start + sweep);
        var shapes = sprite.picture.shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            int n = ShapeOutline(shape, m, scale);
            if (n < 3) continue;
            var fill = style.Apply(shape.kind == VectorShapeKind.GradientQuad ? Average(shape.cornerColors) : shape.fillColor);
            var outline = style.Apply(shape.outlineColor);
            float ow = shape.outlineWidth * scale;
            // Halves of at most 180° are convex, so clipping by two half-planes each is exact.
            float total = s1 - s0;
            int parts = MathF.Abs(total) > MathF.PI ? 2 : 1;
            for (int k = 0; k < parts; k++)
            {
                float a0 = s0 + total * k / parts, a1 = s0 + total * (k + 1) / parts;
                int cn = ClipToSector(_poly.AsSpan(0, n), center, a0, a1);
                if (cn < 3) continue;
                var clipped = _clipA.AsSpan(0, cn);
                _list.AddPolygon(clipped, fill);
                if (ow > 0f && outline.a > 0f) _list.AddPolyline(clipped, ow, outline, closed: true);
            }
        }
    }

    private static Color Average(Color[] cc)
    {
        if (cc is not { Length: >= 4 }) return Color.white;
        return new Color((cc[0].r + cc[1].r + cc[2].r + cc[3].r) * 0.25f, (cc[0].g + cc[1].g + cc[2].g + cc[3].g) * 0.25f,
            (cc[0].b + cc[1].b + cc[2].b + cc[3].b) * 0.25f, (cc[0].a + cc[1].a + cc[2].a + cc[3].a) * 0.25f);
    }

    /// <summary>A shape as a screen-space polygon in <see cref="_poly"/>; lines give none.</summary>
    private int ShapeOutline(VectorShape s, in Matrix3x2 m, float scale)
    {
        int n = 0;
        switch (s.kind)
        {
            case VectorShapeKind.Polygon:
                if (s.points.Length > _poly.Length) _poly = new Vec2[s.points.Length * 2];
                for (int i = 0; i < s.points.Length; i++) _poly[n++] = s.points[i];
                break;
            case VectorShapeKind.Circle:
            case VectorShapeKind.Ellipse:
            {
                var radii = s.kind == VectorShapeKind.Circle ? new Vec2(s.radii.X, s.radii.X) : s.radii;
                int seg = Math.Clamp((int)(MathF.Sqrt(MathF.Max(radii.X, radii.Y) * scale) * 5f), 10, 96);
                float rot = s.rotation * Mathf.Deg2Rad, cr = MathF.Cos(rot), sr = MathF.Sin(rot);
                for (int i = 0; i < seg; i++)
                {
                    float a = i * MathF.Tau / seg;
                    float x = MathF.Cos(a) * radii.X, y = MathF.Sin(a) * radii.Y;
                    _poly[n++] = new Vec2(s.center.X + x * cr - y * sr, s.center.Y + x * sr + y * cr);
                }
                break;
            }
            case VectorShapeKind.RoundedRect:
            {
                var rr = s.rect;
                float rad = Math.Clamp(s.cornerRadius, 0f, MathF.Min(rr.width, rr.height) * 0.5f);
                const int per = 8;
                for (int corner = 0; corner < 4; corner++)
                {
                    float cx = corner is 0 or 1 ? rr.xMax - rad : rr.xMin + rad;
                    float cy = corner is 1 or 2 ? rr.yMax - rad : rr.yMin + rad;
                    float a0 = (corner * 90f - 90f) * Mathf.Deg2Rad;
                    for (int k = 0; k < per; k++)
                    {
                        float a = a0 + k * (MathF.PI / 2f) / (per - 1);
                        _poly[n++] = new Vec2(cx + MathF.Cos(a) * rad, cy + MathF.Sin(a) * rad);
                    }
                }
                break;
            }
            case VectorShapeKind.GradientQuad:
            {
                var rr = s.rect;
                _poly[n++] = new Vec2(rr.xMin, rr.yMin);
                _poly[n++] = new Vec2(rr.xMax, rr.yMin);
                _poly[n++] = new Vec2(rr.xMax, rr.yMax);
                _poly[n++] = new Vec2(rr.xMin, rr.yMax);
                break;
            }
            default:
                return 0;
        }
        for (int i = 0; i < n; i++) _poly[i] = Vector2.Transform(_poly[i], m);
        return n;
    }

    /// <summary>Clips a polygon to the sector between two screen angles (at most 180° apart); the result is in <see cref="_clipA"/>.</summary>
    private int ClipToSector(ReadOnlySpan<Vec2> poly, Vec2 c, float a0, float a1)
    {
        if (a1 < a0) (a0, a1) = (a1, a0);
        // Keep the side of each boundary ray that faces into the sector.
        var d0 = new Vec2(MathF.Cos(a0), MathF.Sin(a0));
        var d1 = new Vec2(MathF.Cos(a1), MathF.Sin(a1));
        var n0 = new Vec2(-d0.Y, d0.X);   // points towards increasing angle
        var n1 = new Vec2(d1.Y, -d1.X);   // points towards decreasing angle
        int need = poly.Length * 2 + 8;
        if (_clipA.Length < need) { _clipA = new Vec2[need * 2]; _clipB = new Vec2[need * 2]; }
        poly.CopyTo(_clipA);
        int n = ClipHalfPlane(_clipA, poly.Length, _clipB, c, n0);
        n = ClipHalfPlane(_clipB, n, _clipA, c, n1);
        return n;
    }

    private static int ClipHalfPlane(Vec2[] src, int count, Vec2[] dst, Vec2 origin, Vec2 normal)
    {
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var a = src[i];
            var b = src[(i + 1) % count];
            float da = Vec2.Dot(a - origin, normal), db = Vec2.Dot(b - origin, normal);
            if (da >= 0f) dst[w++] = a;
            if ((da >= 0f) != (db >= 0f))
            {
                float t = da / (da - db);
                dst[w++] = a + (b - a) * t;
            }
        }
        return w;
    }
}
