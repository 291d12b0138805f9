using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.RaylibHost;

/// <summary>Turns a <see cref="DrawList"/> into Raylib calls: triangle runs through rlgl, text through the loaded fonts.</summary>
internal sealed unsafe class DrawListExecutor : IDisposable
{
    private readonly VertexStream _frameVertices = new(3, 65536);
    private readonly VertexStream _imageVertices = new(2, 16384);
    private readonly ImageQuadStream _quads = new(3, 1024);
    private int[] _quadAt = new int[4096]; // per command: its image quad's first vertex in _quads, or -1
    private bool[] _quadPlain = new bool[4096]; // per command: its image is neither faded nor flashed
    private readonly BitmapImages _images = new();
    private readonly Action<DrawList, Matrix3x2> _drawImageContent;
    private readonly Func<BitmapCache, bool> _inAtlas;
    private readonly StillBackdrop _still = new();
    private RenderTexture2D _stillCopy;

    // Flat colour needs no texture: Raylib's default shader would sample its white texel for every pixel,
    // which a software rasteriser pays for in full. Same colours, less work per pixel.
    private const string FlatVertexShader = "#version 330\nin vec3 vertexPosition;\nin vec4 vertexColor;\nuniform mat4 mvp;\nout vec4 fragColor;\nvoid main() { fragColor = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }\n";
    private const string FlatFragmentShader = "#version 330\nin vec4 fragColor;\nout vec4 finalColor;\nvoid main() { finalColor = fragColor; }\n";
    // Cached images: quads of their own stream, each corner with its atlas texel (whole texels), the image's fade
    // and its flash (vertexTexCoord = texel, fade, flash amount; vertexColor = flash colour), so a run of images is
    // one draw. The atlas holds premultiplied colour: the flash mixes in by coverage, the fade scales all four.
    private const string ImageVertexShader = "#version 330\nin vec3 vertexPosition;\nin vec4 vertexTexCoord;\nin vec4 vertexColor;\nuniform mat4 mvp;\nuniform vec2 atlasSize;\n" +
        "out vec2 uv;\nflat out vec4 mixIn;\nflat out float fade;\n" +
        "void main() { uv = vec2(vertexTexCoord.x / atlasSize.x, 1.0 - vertexTexCoord.y / atlasSize.y); fade = vertexTexCoord.z;\n" +
        "mixIn = vec4(vertexColor.rgb * (vertexTexCoord.w * fade), (1.0 - vertexTexCoord.w) * fade); gl_Position = mvp * vec4(vertexPosition, 1.0); }\n";
    // Images neither faded nor flashed (most of them) draw with a shader that only reads the atlas: a software GL
    // spends less on each of their pixels.
    private const string PlainImageVertexShader = "#version 330\nin vec3 vertexPosition;\nin vec4 vertexTexCoord;\nuniform mat4 mvp;\nuniform vec2 atlasSize;\nout vec2 uv;\n" +
        "void main() { uv = vec2(vertexTexCoord.x / atlasSize.x, 1.0 - vertexTexCoord.y / atlasSize.y); gl_Position = mvp * vec4(vertexPosition, 1.0); }\n";
    private const string PlainImageFragmentShader = "#version 330\nin vec2 uv;\nuniform sampler2D texture0;\nout vec4 finalColor;\nvoid main() { finalColor = texture(texture0, uv); }\n";
    // Constant over each quad (flat): the rasteriser does not interpolate them.
    private const string ImageFragmentShader = "#version 330\nin vec2 uv;\nflat in vec4 mixIn;\nflat in float fade;\nuniform sampler2D texture0;\nout vec4 finalColor;\n" +
        "void main() { vec4 p = texture(texture0, uv); finalColor = vec4(p.rgb * mixIn.a + mixIn.rgb * p.a, p.a * fade); }\n";
    private Shader _flat, _image, _plainImage;
    private int _atlasSizeLoc = -1, _plainAtlasSizeLoc = -1;
    private bool _flatLoaded;
    // One reused target for layered groups (drawn alone, composited once at the group's opacity).
    private RenderTexture2D _layer;
    private bool _inLayer;
    private RectI _layerRect;

    // rlgl flushes its batch on its own when full; chunks of this size keep each Begin/End within one batch.
    private const int ChunkVertices = 3 * 1024;

    private readonly RaylibFont _regular;
    private readonly RaylibFont _bold;

    /// <summary>Without a bold face, bold runs use the regular one.</summary>
    public DrawListExecutor(RaylibFont regular, RaylibFont? bold)
    {
        _regular = regular;
        _bold = bold ?? regular;
        _drawImageContent = DrawImageContent;
        _inAtlas = c => _images.TryGetSlot(c, out _, out _, out _, out _);
    }

    /// <summary>Frames whose backdrop was shown from its still copy, and copies drawn (see <see cref="StillBackdrop"/>).</summary>
    public long StillFrames => _still.KeptFrames;
    public long StillCaptures => _still.Captures;

    /// <summary>Off: the backdrop's layers are drawn every frame, and every image blended (to compare against).</summary>
    public bool KeepStillBackdrop { get; set; } = true;

    public static RlColor ToRaylib(Engine.Color c) => new(To8(c.r), To8(c.g), To8(c.b), To8(c.a));

    private static byte To8(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    /// <summary>Ticks spent on text runs and characters drawn since the last <see cref="Execute"/> began.</summary>
    public long TextTicks { get; private set; }
    public int TextChars { get; private set; }

    /// <summary>Ticks the last <see cref="Execute"/> spent packing and writing the vertex buffer.</summary>
    public long UploadTicks { get; private set; }

    /// <summary>Ticks the last <see cref="Execute"/> spent redrawing cached images, and how many it redrew.</summary>
    public long ImageTicks { get; private set; }
    public int ImageRedraws => _images.Redraws;

    /// <param name="cleared">The colour the screen was cleared to before the list (what a still copy starts from).</param>
    public void Execute(DrawList list, Engine.Color cleared = default)
    {
        TextTicks = 0;
        TextChars = 0;
        Rlgl.DisableBackfaceCulling(); // mirrored pictures flip their winding
        var vertices = list.Vertices;
        EnsureShader();
        long imageStart = System.Diagnostics.Stopwatch.GetTimestamp();
        _images.Prepare(list, _drawImageContent);
        long uploadStart = System.Diagnostics.Stopwatch.GetTimestamp();
        ImageTicks = uploadStart - imageStart;
        // Images with a slot carry their atlas texels in their corners (the list is the frame's own, built again next
        // frame), where a still backdrop sees whether they moved in the atlas.
        foreach (ref readonly var cmd in list.Commands)
            if (cmd.kind == DrawCommandKind.Bitmap && _images.TryGetSlot(list.GetBitmap(cmd), out int ix, out int iy, out int iw, out int ih))
                list.SetBitmapTexels(cmd, ix, iy, iw, ih);
        bool buffered = _frameVertices.Upload(vertices, _flat);
        bool quads = _image.Id != 0 && WriteQuads(list);
        UploadTicks = System.Diagnostics.Stopwatch.GetTimestamp() - uploadStart;
        // Glyphs new this frame go into the atlases before any text draws, so each atlas is remade once.
        foreach (ref readonly var cmd in list.Commands)
        {
            if (cmd.kind != DrawCommandKind.Text) continue;
            var font = cmd.bold ? _bold : _regular;
            font.Ensure(list.GetText(cmd));
            if (cmd.outlineOffset > 0f && ToRaylib(cmd.outline).A == 255) font.EnsureOutlined(list.GetText(cmd), cmd.fontSize, GlyphOutline.Shifts(cmd.position.X, cmd.outlineOffset), GlyphOutline.Shifts(cmd.position.Y, cmd.outlineOffset));
        }
        _regular.Upload();
        _bold.Upload();
        bool clipping = false;
        var commands = list.Commands;
        int start = KeepStillBackdrop && buffered && quads ? DrawStill(list, cleared, ref clipping) : 0;
        for (int index = start; index < commands.Length; index++)
        {
            ref readonly var cmd = ref commands[index];
            switch (cmd.kind)
            {
                case DrawCommandKind.Triangles:
                    if (buffered)
                    {
                        // Text queued before shapes that lie wholly beside it may be drawn after them: the
                        // same pixels, and texts with such shapes between them go out in one draw.
                        bool keep = _textQueued && TextBeside.Apart(vertices.Slice(cmd.start, cmd.count), _textBox);
                        DrawBuffered(_frameVertices, cmd.start, cmd.count, Matrix3x2.Identity, flushText: !keep);
                        if (!keep) _textQueued = false;
                    }
                    else DrawTriangles(vertices.Slice(cmd.start, cmd.count), Matrix3x2.Identity);
                    break;
                case DrawCommandKind.Bitmap:
                    FlushText();
                    if (!quads || _quadAt[index] < 0)
                    {
                        DrawDirect(list, cmd, clipping);
                        break;
                    }
                    // The images that follow with slots have the next quads: they go in the same draw, as long as
                    // they are drawn the same way.
                    int first = _quadAt[index], count = 6;
                    bool plain = _quadPlain[index];
                    while (index + 1 < commands.Length && commands[index + 1].kind == DrawCommandKind.Bitmap && _quadAt[index + 1] >= 0
                        && commands[index + 1].opaque == cmd.opaque && _quadPlain[index + 1] == plain)
                    {
                        index++;
                        count += 6;
                    }
                    DrawImages(first, count, cmd.opaque, plain);
                    break;
                case DrawCommandKind.Text:
                {
                    var font = cmd.bold ? _bold : _regular;
                    // Whole-pixel origins keep small text crisp.
                    var at = new Vector2(MathF.Round(cmd.position.X), MathF.Round(cmd.position.Y));
                    long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                    if (cmd.outlineOffset > 0f) DrawOutline(font, list.GetText(cmd), cmd);
                    if (cmd.color.a >= DrawList.MinAlpha) font.Draw(list.GetText(cmd), at, cmd.fontSize, ToRaylib(cmd.color));
                    var box = font.Drawn;
                    font.ResetDrawn();
                    if (box.x0 <= box.x1)
                    {
                        _textBox = _textQueued ? (MathF.Min(_textBox.x0, box.x0), MathF.Min(_textBox.y0, box.y0), MathF.Max(_textBox.x1, box.x1), MathF.Max(_textBox.y1, box.y1)) : box;
                        _textQueued = true;
                    }
                    TextTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
                    TextChars += list.GetText(cmd).Length;
                    break;
                }
                case DrawCommandKind.LayerBegin:
                    FlushText();
                    BeginLayer(clipping ? null : LayerBounds(list, index));
                    break;
                case DrawCommandKind.LayerEnd:
                    FlushText();
                    EndLayer(cmd.color.a);
                    break;
                case DrawCommandKind.Scissor:
                    FlushText();
                    if (clipping) Raylib.EndScissorMode();
                    clipping = cmd.clip;
                    if (clipping) Raylib.BeginScissorMode(cmd.scissor.x, cmd.scissor.y, cmd.scissor.width, cmd.scissor.height);
                    break;
            }
        }
        FlushText();
        if (_inLayer) EndLayer(1f); // a list cut short must not leave the screen unbound
        if (clipping) Raylib.EndScissorMode();
    }

    // Glyph quads waiting in rlgl's batch, and the screen box they cover.
    private bool _textQueued;
    private (float x0, float y0, float x1, float y1) _textBox;

    private void FlushText()
    {
        if (!_textQueued) return;
        Rlgl.DrawRenderBatchActive();
        _textQueued = false;
    }

    /// <summary>
    /// A run's outline: four copies at (±offset, ±offset), each origin on whole pixels as any run's. An opaque
    /// outline is drawn from glyphs with the four copies in them (one quad a glyph instead of four); a fading one
    /// as four copies, since copies that overlap darken more than one glyph at their alpha would.
    /// </summary>
    private static void DrawOutline(RaylibFont font, ReadOnlySpan<char> text, in DrawCommand cmd)
    {
        var o = ToRaylib(cmd.outline);
        var p = cmd.position;
        float d = cmd.outlineOffset;
        var x0 = GlyphOutline.Shifts(p.X, d);
        var y0 = GlyphOutline.Shifts(p.Y, d);
        if (o.A == 255 && font.DrawOutlined(text, new Vector2(MathF.Round(p.X), MathF.Round(p.Y)), cmd.fontSize, o, x0, y0)) return;
        font.Draw(text, Rounded(p + new Vec2(-d, -d)), cmd.fontSize, o);
        font.Draw(text, Rounded(p + new Vec2(d, -d)), cmd.fontSize, o);
        font.Draw(text, Rounded(p + new Vec2(-d, d)), cmd.fontSize, o);
        font.Draw(text, Rounded(p + new Vec2(d, d)), cmd.fontSize, o);
    }

    private static Vector2 Rounded(Vec2 p) => new(MathF.Round(p.X), MathF.Round(p.Y));

    /// <summary>
    /// The frame's leading run of images (see <see cref="StillBackdrop"/>): drawn as it comes while it moves, then
    /// once into a copy, which is shown without blending while the run holds still. Returns the first command after it.
    /// </summary>
    private int DrawStill(DrawList list, Engine.Color cleared, ref bool clipping)
    {
        int w = Math.Max(1, Raylib.GetScreenWidth()), h = Math.Max(1, Raylib.GetScreenHeight());
        var use = _still.Decide(list, _inAtlas, w, h, _images.Atlas.Id, cleared);
        if (use == StillBackdrop.Use.Direct) return 0;
        if (_stillCopy.Id == 0 || _stillCopy.Texture.Width != w || _stillCopy.Texture.Height != h)
        {
            if (_stillCopy.Id != 0) ColorTarget.Unload(_stillCopy);
            _stillCopy = ColorTarget.Load(w, h);
            _still.Forget();
            if (_stillCopy.Id == 0) return 0;
            use = StillBackdrop.Use.Capture;
        }
        var commands = list.Commands;
        int end = _still.End;
        if (use == StillBackdrop.Use.Capture)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginTextureMode(_stillCopy);
            // The copy starts from what the screen held: the clear (an opaque backdrop paints over all of it anyway).
            Raylib.ClearBackground(ToRaylib(cleared with { a = 1f }));
            bool clip = false;
            for (int i = 0; i < end; i++)
            {
                ref readonly var cmd = ref commands[i];
                if (cmd.kind == DrawCommandKind.Bitmap && _quadAt[i] >= 0) DrawImages(_quadAt[i], 6, cmd.opaque, _quadPlain[i]);
                else if (cmd.kind == DrawCommandKind.Scissor)
                {
                    if (clip) Raylib.EndScissorMode();
                    clip = cmd.clip;
                    if (clip) Raylib.BeginScissorMode(cmd.scissor.x, cmd.scissor.y, cmd.scissor.width, cmd.scissor.height);
                }
            }
            if (clip) Raylib.EndScissorMode();
            Rlgl.DrawRenderBatchActive();
            Raylib.EndTextureMode();
            _still.Captured();
        }
        // Every pixel of the copy is opaque: it replaces the screen's, no blending (a software GL reads the target to blend).
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var tex = _stillCopy.Texture;
        Raylib.DrawTextureRec(tex, new Rectangle(0, 0, tex.Width, -tex.Height), Vector2.Zero, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        SetContentBlend();
        if (_still.ClipAfter)
        {
            var r = _still.ClipRectAfter;
            Raylib.BeginScissorMode(r.x, r.y, r.width, r.height);
            clipping = true;
        }
        return end;
    }

    /// <summary>
    /// Screen pixels the layer's triangles can touch (a pixel to spare, clamped to the screen), so that only
    /// that much is cleared and composited: a software GL pays for every pixel of a full-screen pass. Null when
    /// the layer holds more than triangles.
    /// </summary>
    private static RectI? LayerBounds(DrawList list, int begin)
    {
        var commands = list.Commands;
        var v = list.Vertices;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = begin + 1; i < commands.Length && commands[i].kind != DrawCommandKind.LayerEnd; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.kind != DrawCommandKind.Triangles && c.kind != DrawCommandKind.Bitmap) return null;
            for (int k = c.start; k < c.start + c.count; k++)
            {
                var p = v[k].position;
                x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
                x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
            }
        }
        return ScreenRect(x0, y0, x1, y1);
    }

    /// <summary>Whole screen pixels around a span of points, a pixel to spare, clamped to the screen.</summary>
    private static RectI ScreenRect(float x0, float y0, float x1, float y1)
    {
        if (x0 > x1) return new RectI(0, 0, 0, 0);
        int w = Math.Max(1, Raylib.GetScreenWidth()), h = Math.Max(1, Raylib.GetScreenHeight());
        int ix0 = (int)Math.Clamp(MathF.Floor(x0) - 1f, 0f, w), iy0 = (int)Math.Clamp(MathF.Floor(y0) - 1f, 0f, h);
        int ix1 = (int)Math.Clamp(MathF.Ceiling(x1) + 1f, 0f, w), iy1 = (int)Math.Clamp(MathF.Ceiling(y1) + 1f, 0f, h);
        return new RectI(ix0, iy0, ix1 - ix0, iy1 - iy0);
    }

    private void BeginLayer(RectI? bounds)
    {
        int w = Math.Max(1, Raylib.GetScreenWidth()), h = Math.Max(1, Raylib.GetScreenHeight());
        if (_layer.Id == 0 || _layer.Texture.Width != w || _layer.Texture.Height != h)
        {
            if (_layer.Id != 0) ColorTarget.Unload(_layer);
            _layer = ColorTarget.Load(w, h);
        }
        _layerRect = bounds ?? new RectI(0, 0, w, h);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(_layer);
        if (bounds is { } b)
        {
            // Only the part the layer draws on is cleared (and later composited); the rest is never read.
            if (b.width > 0 && b.height > 0)
            {
                Raylib.BeginScissorMode(b.x, b.y, b.width, b.height);
                Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
                Raylib.EndScissorMode();
            }
        }
        else Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        _inLayer = true;
        SetContentBlend();
    }

    private void EndLayer(float alpha)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
        _inLayer = false;
        // The layer holds premultiplied colour: scaling all four channels fades it evenly.
        byte a = To8(alpha);
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        var tex = _layer.Texture;
        var r = _layerRect;
        // Render targets are stored bottom-up: the region's rows counted from the bottom, read flipped.
        if (r.width > 0 && r.height > 0)
            Raylib.DrawTextureRec(tex, new Rectangle(r.x, tex.Height - r.y - r.height, r.width, -r.height), new Vector2(r.x, r.y), new RlColor(a, a, a, a));
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>
    /// Straight alpha on the screen; inside a layer the target's own alpha must add up too (one-minus-source
    /// on alpha), or translucent edges would punch holes when the layer is composited.
    /// </summary>
    private void SetContentBlend()
    {
        if (!_inLayer) { Rlgl.SetBlendMode(BlendMode.Alpha); return; }
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    private void EnsureShader()
    {
        if (_flatLoaded) return;
        _flatLoaded = true;
        _flat = Raylib.LoadShaderFromMemory(FlatVertexShader, FlatFragmentShader);
        // A GL that cannot compile it hands back the default shader: draw with that.
        if (_flat.Id == Rlgl.GetShaderIdDefault()) _flat = default;
        if (_flat.Id == 0) return;
        _image = Raylib.LoadShaderFromMemory(ImageVertexShader, ImageFragmentShader);
        if (_image.Id == Rlgl.GetShaderIdDefault()) _image = default;
        else if (_image.Locs[(int)ShaderLocationIndex.VertexPosition] < 0 || _image.Locs[(int)ShaderLocationIndex.VertexTexcoord01] < 0
            || _image.Locs[(int)ShaderLocationIndex.VertexColor] < 0)
        {
            // Its inputs would not reach it: images are drawn as their triangles instead.
            Raylib.UnloadShader(_image);
            _image = default;
        }
        else
        {
            _atlasSizeLoc = Raylib.GetShaderLocation(_image, "atlasSize");
            _plainImage = Raylib.LoadShaderFromMemory(PlainImageVertexShader, PlainImageFragmentShader);
            if (_plainImage.Id == Rlgl.GetShaderIdDefault()) _plainImage = default;
            else if (_plainImage.Locs[(int)ShaderLocationIndex.VertexPosition] != _image.Locs[(int)ShaderLocationIndex.VertexPosition]
                || _plainImage.Locs[(int)ShaderLocationIndex.VertexTexcoord01] != _image.Locs[(int)ShaderLocationIndex.VertexTexcoord01])
            {
                // It must read the quads where the full one does; without it every image takes the full one.
                Raylib.UnloadShader(_plainImage);
                _plainImage = default;
            }
            else _plainAtlasSizeLoc = Raylib.GetShaderLocation(_plainImage, "atlasSize");
        }
    }

    /// <summary>
    /// The quads of the list's images that have a slot, in command order, so that images next to each other in the
    /// list are next to each other in the stream; false when they cannot be drawn from it.
    /// </summary>
    private bool WriteQuads(DrawList list)
    {
        var commands = list.Commands;
        if (_quadAt.Length < commands.Length)
        {
            _quadAt = new int[Math.Max(commands.Length, _quadAt.Length * 2)];
            _quadPlain = new bool[_quadAt.Length];
        }
        _quads.Begin();
        var vertices = list.Vertices;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var cmd = ref commands[i];
            _quadAt[i] = -1;
            if (cmd.kind == DrawCommandKind.Bitmap && _images.TryGetSlot(list.GetBitmap(cmd), out int x, out int y, out int w, out int h))
            {
                _quadAt[i] = _quads.Add(vertices.Slice(cmd.start, 6), x, y, w, h, cmd.color.a, cmd.fill);
                _quadPlain[i] = cmd.color.a >= 1f && cmd.fill.a <= 0f && _plainImage.Id != 0;
            }
        }
        return _quads.Write(_image);
    }

    /// <summary>A run of cached images from the quad stream, all in the atlas.</summary>
    private void DrawImages(int start, int count, bool opaque, bool plain)
    {
        // Opaque images replace the pixels under them: no blending (a software GL reads the target to blend).
        if (opaque && KeepStillBackdrop)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            DrawImages(start, count, false, plain);
            Rlgl.EnableColorBlend();
            return;
        }
        var shader = plain ? _plainImage : _image;
        int atlasSizeLoc = plain ? _plainAtlasSizeLoc : _atlasSizeLoc;
        var atlas = _images.Atlas;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        var size = new Vector2(atlas.Width, atlas.Height);
        Rlgl.SetUniform(atlasSizeLoc, &size, (int)ShaderUniformDataType.Vec2, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(atlas.Id);
        _quads.Draw(start, count);
        Rlgl.DisableTexture();
        SetContentBlend();
    }

    /// <summary>
    /// An image without a slot, as its triangles at its place: faded as one layer, as the image would be, unless a
    /// layer or a clip is open (then each triangle carries the fade).
    /// </summary>
    private void DrawDirect(DrawList list, in DrawCommand cmd, bool clipping)
    {
        var content = list.GetBitmap(cmd).content;
        var placement = list.GetBitmapPlacement(cmd);
        float alpha = cmd.color.a;
        if (alpha >= 1f || _inLayer || clipping)
        {
            DrawContent(content, placement, alpha, cmd.fill);
            return;
        }
        var v = list.Vertices.Slice(cmd.start, cmd.count);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (ref readonly var p in v)
        {
            x0 = MathF.Min(x0, p.position.X); y0 = MathF.Min(y0, p.position.Y);
            x1 = MathF.Max(x1, p.position.X); y1 = MathF.Max(y1, p.position.Y);
        }
        BeginLayer(ScreenRect(x0, y0, x1, y1));
        DrawContent(content, placement, 1f, cmd.fill);
        EndLayer(alpha);
    }

    /// <summary>The triangles of a cached picture, into whatever target is bound.</summary>
    private void DrawImageContent(DrawList content, Matrix3x2 offset) => DrawContent(content, offset, 1f, default);

    /// <summary>Triangles with each colour mixed towards <paramref name="fill"/> by its alpha, then faded by <paramref name="alpha"/>.</summary>
    private void DrawContent(DrawList content, in Matrix3x2 offset, float alpha, Color fill)
    {
        var v = content.Vertices;
        bool buffered = _imageVertices.Upload(v, _flat, alpha, fill);
        foreach (ref readonly var cmd in content.Commands)
        {
            if (cmd.kind != DrawCommandKind.Triangles) continue;
            if (buffered) DrawBuffered(_imageVertices, cmd.start, cmd.count, offset);
            else DrawTriangles(v.Slice(cmd.start, cmd.count), offset, alpha, fill);
        }
    }

    /// <summary>World-to-clip transform of the bound target, moved by <paramref name="offset"/> pixels.</summary>
    private static Matrix4x4 Mvp(in Matrix3x2 offset)
    {
        var modelview = Rlgl.GetMatrixModelview();
        if (!offset.IsIdentity)
        {
            var m = new Matrix4x4(offset.M11, offset.M12, 0f, 0f, offset.M21, offset.M22, 0f, 0f, 0f, 0f, 1f, 0f, offset.M31, offset.M32, 0f, 1f);
            // raymath matrices are column-major: its translate(x, y) is the transpose of System.Numerics' form.
            modelview = Raymath.MatrixMultiply(Matrix4x4.Transpose(m), modelview);
        }
        return Raymath.MatrixMultiply(modelview, Rlgl.GetMatrixProjection());
    }

    private void DrawBuffered(VertexStream stream, int start, int count, in Matrix3x2 offset, bool flushText = true)
    {
        if (flushText) Rlgl.DrawRenderBatchActive(); // text queued before this run draws first
        if (_flat.Id != 0)
        {
            Rlgl.EnableShader(_flat.Id);
            Rlgl.SetUniformMatrix(_flat.Locs[(int)ShaderLocationIndex.MatrixMvp], Mvp(offset));
            stream.Draw(start, count);
            return;
        }
        int* locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Mvp(offset));
        var white = new Vector4(1f, 1f, 1f, 1f);
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(Rlgl.GetTextureIdDefault());
        stream.Draw(start, count);
        Rlgl.DisableTexture();
    }

    public void Dispose()
    {
        _frameVertices.Dispose();
        _imageVertices.Dispose();
        _quads.Dispose();
        _images.Dispose();
        if (_layer.Id != 0) ColorTarget.Unload(_layer);
        _layer = default;
        if (_stillCopy.Id != 0) ColorTarget.Unload(_stillCopy);
        _stillCopy = default;
        if (_flat.Id != 0) Raylib.UnloadShader(_flat);
        if (_image.Id != 0) Raylib.UnloadShader(_image);
        if (_plainImage.Id != 0) Raylib.UnloadShader(_plainImage);
        _flat = _image = _plainImage = default;
    }

    private static void DrawTriangles(ReadOnlySpan<DrawVertex> v, in Matrix3x2 offset, float alpha = 1f, Color fill = default)
    {
        int done = 0;
        while (done < v.Length)
        {
            int n = Math.Min(ChunkVertices, v.Length - done);
            Rlgl.CheckRenderBatchLimit(n);
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            Rlgl.Begin(DrawMode.Triangles);
            // rlgl keeps the current colour, and runs of vertices share one: set it only when it changes.
            uint current = 0;
            bool any = false;
            for (int i = done; i < done + n; i++)
            {
                ref readonly var p = ref v[i];
                var c = VertexStream.Finish(p.color, alpha, fill);
                byte r = To8(c.r), g = To8(c.g), b = To8(c.b), a = To8(c.a);
                uint packed = (uint)(r | g << 8 | b << 16 | a << 24);
                if (!any || packed != current)
                {
                    Rlgl.Color4ub(r, g, b, a);
                    current = packed;
                    any = true;
                }
                var q = Vector2.Transform(p.position, offset);
                Rlgl.Vertex2f(q.X, q.Y);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            done += n;
        }
    }
}
