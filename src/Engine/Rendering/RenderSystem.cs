using System.Numerics;

namespace Engine;

/// <summary>
/// Builds each frame's <see cref="DrawList"/>: the world's renderers back to front, then the overlays (UI).
/// It does so only when a host draws (<see cref="DrawingEnabled"/>), so headless runs spend nothing on it.
/// </summary>
public sealed class RenderSystem : EngineSystem
{
    private struct SortKey
    {
        public int id, layer, order;
    }

    private struct Entry
    {
        public Renderer renderer;
        public int pathStart, pathLength;
        public SortingGroup? layer; // the outermost group drawn as one translucent layer
    }

    private readonly List<Renderer> _renderers = new(256);
    private readonly List<Camera> _cameras = new(2);
    private readonly List<SortingGroup> _groups = new(16);
    private readonly List<(IDrawOverlay overlay, int order, int seq)> _overlays = new(4);
    private readonly List<Renderer> _drawOrder = new(256);
    private readonly HashSet<string> _warnedLayers = new(StringComparer.Ordinal);
    private Entry[] _entries = new Entry[256];
    private SortKey[] _path = new SortKey[512];
    private SortingGroup?[] _chain = new SortingGroup?[8];
    private int _overlaySeq;
    private Comparison<Entry> _compare = null!;
    private RenderContext _rc = null!;

    public DrawList DrawList { get; } = new();

    /// <summary>Text measurement; the window host replaces the headless approximation with the real font.</summary>
    public IFontMetrics Fonts { get; set; } = ApproximateFontMetrics.Instance;

    public SortingLayerRegistry Layers { get; } = new();

    /// <summary>Set by a host that draws; while false nothing is collected or built.</summary>
    public bool DrawingEnabled { get; set; }

    /// <summary>The colour the frame starts from: the main camera's background.</summary>
    public Color ClearColor => mainCamera?.backgroundColor ?? new Color(0.11f, 0.13f, 0.17f);

    /// <summary>
    /// The last built frame's first renderer paints every screen pixel opaquely (a backdrop's <see cref="ShapeRenderer.opaqueBox"/>
    /// spans the screen), so the host need not clear the screen first.
    /// </summary>
    public bool ScreenPainted { get; private set; }

    /// <summary>The renderers drawn in the last built frame, in draw order.</summary>
    public IReadOnlyList<Renderer> DrawOrder => _drawOrder;

    public int RendererCount => _renderers.Count;

    /// <summary>When set, every drawer's vertices are counted (see <see cref="VertexCensus"/>).</summary>
    public VertexCensus? Census { get; set; }

    protected internal override void OnCreate()
    {
        _compare = Compare;
        _rc = new RenderContext(DrawList);
    }

    // --- registration ---------------------------------------------------------------------------
    internal void Register(Renderer r) => _renderers.Add(r);
    internal void Register(Camera c) => _cameras.Add(c);
    internal void Register(SortingGroup g) => _groups.Add(g);

    /// <summary>Adds a screen-space drawer called after the world, lower <paramref name="order"/> first, then in order of adding.</summary>
    public void AddOverlay(IDrawOverlay overlay, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        RemoveOverlay(overlay);
        int i = _overlays.Count;
        while (i > 0 && _overlays[i - 1].order > order) i--;
        _overlays.Insert(i, (overlay, order, _overlaySeq++));
    }

    public bool RemoveOverlay(IDrawOverlay overlay)
    {
        for (int i = 0; i < _overlays.Count; i++)
        {
            if (!ReferenceEquals(_overlays[i].overlay, overlay)) continue;
            _overlays.RemoveAt(i);
            return true;
        }
        return false;
    }

    public Camera? mainCamera
    {
        get
        {
            Camera? first = null;
            for (int i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                if (!c.IsUsable) continue;
                if (c.gameObject.CompareTag(Camera.MainCameraTag)) return c;
                first ??= c;
            }
            return first;
        }
    }

    internal int ResolveLayer(string name, ref int cachedVersion, ref int cachedIndex)
    {
        if (cachedVersion == Layers.Version) return cachedIndex;
        int i = Layers.IndexOf(name);
        if (i < 0)
        {
            if (_warnedLayers.Add(name)) Context.Log.Warning($"Unknown sorting layer '{name}': drawn in 'Default'. Add it with SortingLayers.Add.");
            i = Layers.IndexOf(SortingLayerRegistry.Default);
        }
        cachedVersion = Layers.Version;
        cachedIndex = i;
        return i;
    }

    // --- the frame ------------------------------------------------------------------------------
    protected internal override void OnBeforeDraw()
    {
        if (DrawingEnabled) BuildFrame();
    }

    protected internal override void OnEndOfFrame()
    {
        // Without drawing nothing walks the lists, so drop destroyed entries here now and then.
        if (!DrawingEnabled && (Context.Time.frameCount & 31) == 0) Compact();
    }

    /// <summary>Rebuilds the draw list from the current scene: world renderers, then overlays.</summary>
    public void BuildFrame()
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        try { BuildFrameNow(); }
        finally
        {
            LastBuildTicks = System.Diagnostics.Stopwatch.GetTimestamp() - started;
            if (Census != null)
            {
                Census.ScreenPixels = _rc.screenWidth * _rc.screenHeight;
                Census.EndFrame(DrawList.VertexCount);
            }
        }
    }

    /// <summary>Stopwatch ticks the last <see cref="BuildFrame"/> took (for the host's frame-time split).</summary>
    public long LastBuildTicks { get; private set; }

    private void BuildFrameNow()
    {
        DrawList.Clear();
        _drawOrder.Clear();
        var cam = mainCamera;
        var screen = Context.Screen;
        _rc.camera = cam;
        _rc.screenWidth = Math.Max(1, screen.width);
        _rc.screenHeight = Math.Max(1, screen.height);
        if (cam != null)
        {
            _rc.worldToScreen = cam.worldToScreenMatrix;
            _rc.pixelsPerUnit = cam.pixelsPerUnit;
            _rc.visibleWorldRect = cam.viewRect;
            int n = Collect();
            _entries.AsSpan(0, n).Sort(_compare);
            ScreenPainted = n > 0 && _entries[0].layer == null && _entries[0].renderer is ShapeRenderer first && first.PaintsWholeScreen(_rc);
            SortingGroup? open = null;
            for (int i = 0; i < n; i++)
            {
                var r = _entries[i].renderer;
                var layer = _entries[i].layer;
                _entries[i].renderer = null!;
                _entries[i].layer = null;
                if (layer != open)
                {
                    if (open != null) EndLayer(open);
                    if (layer != null) DrawList.BeginLayer();
                    open = layer;
                }
                _drawOrder.Add(r);
                DrawOne(r);
            }
            if (open != null) EndLayer(open);
        }
        else
        {
            ScreenPainted = false;
            Compact();
        }

        for (int i = 0; i < _overlays.Count; i++)
        {
            int before = DrawList.VertexCount, chars = DrawList.CharCount;
            var census = Census is { Counting: true } ? CensusStart() : default;
            var counted = Census?.Counted ?? default;
            try
            {
                _overlays[i].overlay.DrawOverlay(DrawList);
                // What the overlay's own drawers were not counted for (the UI counts each graphic itself).
                if (Census is { Counting: true })
                {
                    var now = Census.Counted;
                    var pixels = CensusPixels(census);
                    pixels.Subtract(now.pixels);
                    pixels.Add(counted.pixels);
                    int v = DrawList.VertexCount - before - (int)(now.vertices - counted.vertices), c = DrawList.CharCount - chars - (int)(now.chars - counted.chars);
                    if (v > 0 || c > 0 || pixels.covered > 0.5) Census.Add(_overlays[i].overlay.GetType(), "", "(overlay)", v, c, pixels);
                }
            }
            catch (Exception e) { Context.Log.Exception(e, $"overlay {_overlays[i].overlay.GetType().Name}"); }
        }
        while (DrawList.ScissorDepth > 0) DrawList.PopScissor(); // an overlay that forgot to pop must not clip the next frame
    }

    private void DrawOne(Renderer r)
    {
        _rc.tint = r.color;
        _rc.fillColor = r.FillColor;
        _rc.fillAlpha = r.FillAlpha;
        bool antiAlias = DrawList.antiAlias;
        if (!r.feathered) DrawList.antiAlias = false;
        int before = DrawList.VertexCount, chars = DrawList.CharCount;
        var census = Census is { Counting: true } ? CensusStart() : default;
        try
        {
            r.DrawNow(_rc);
            Census?.Add(r, DrawList.VertexCount - before, DrawList.CharCount - chars, Census.Counting ? CensusPixels(census) : default);
        }
        catch (Exception e)
        {
            // Logged once per renderer: a broken renderer would otherwise flood the log every frame.
            if (!r._drawFailed) Context.Log.Exception(e, $"{r.GetType().Name}.Draw on '{r.name}'");
            r._drawFailed = true;
        }
        finally { DrawList.antiAlias = antiAlias; }
    }

    private void EndLayer(SortingGroup group)
    {
        int from = DrawList.CommandCount;
        DrawList.EndLayer(group.groupAlpha);
        if (Census is not { Counting: true }) return;
        // The layer is composited once over the screen, blended, across the box of what it holds.
        var commands = DrawList.Commands;
        var v = DrawList.Vertices;
        int begin = from - 1;
        while (begin >= 0 && commands[begin].kind != DrawCommandKind.LayerBegin) begin--;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = begin + 1; i < from; i++)
        {
            if (commands[i].kind is not (DrawCommandKind.Triangles or DrawCommandKind.Bitmap)) continue;
            for (int k = commands[i].start; k < commands[i].start + commands[i].count; k++)
            {
                var p = v[k].position;
                x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
                x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
            }
        }
        var box = x0 > x1 ? default : RectI.Intersect(RectI.FromRect(Rect.MinMaxRect(x0 - 1f, y0 - 1f, x1 + 1f, y1 + 1f)), new RectI(0, 0, _rc.screenWidth, _rc.screenHeight));
        double a = (double)box.width * box.height;
        Census.Add(typeof(SortingGroup), group.transform.parent?.name ?? "", group.name + " (layer composite)", 0, 0, new PixelArea { covered = a, blended = a });
    }

    /// <summary>Where a drawer's part of the list will start: its first vertex and text character.</summary>
    internal (int vertices, int chars) CensusStart() => (DrawList.VertexCount, DrawList.CharCount);

    internal PixelArea CensusPixels((int vertices, int chars) start) =>
        PixelArea.Measure(DrawList, start.vertices, start.chars, _rc.screenWidth, _rc.screenHeight, Fonts);

    private int Collect()
    {
        int count = 0, pathUsed = 0, write = 0;
        bool anyGroup = CompactGroups() > 0;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (r._destroyed) continue;
            _renderers[write++] = r;
            if (!r.isActiveAndEnabled) continue;

            int groups = 0;
            SortingGroup? layer = null;
            if (anyGroup)
            {
                for (var t = r.transform; t != null; t = t.parent)
                {
                    var g = t.gameObject.GetComponent<SortingGroup>();
                    if (g == null || !g.isActiveAndEnabled) continue;
                    if (groups == _chain.Length) Array.Resize(ref _chain, groups * 2);
                    _chain[groups++] = g;
                    if (g.IsLayered) layer = g;
                    if (g.sortAtRoot) break;
                }
            }
            if (pathUsed + groups + 1 > _path.Length) Array.Resize(ref _path, Math.Max(_path.Length * 2, pathUsed + groups + 1));
            if (count == _entries.Length) Array.Resize(ref _entries, count * 2);
            int start = pathUsed;
            for (int k = groups - 1; k >= 0; k--)
            {
                var g = _chain[k]!;
                _path[pathUsed++] = new SortKey
                {
                    id = g.GetInstanceID(),
                    layer = ResolveLayer(g.sortingLayerName, ref g._layerVersion, ref g._layerIndex),
                    order = g.sortingOrder,
                };
                _chain[k] = null;
            }
            _path[pathUsed++] = new SortKey
            {
                id = r.GetInstanceID(),
                layer = ResolveLayer(r.sortingLayerName, ref r._layerVersion, ref r._layerIndex),
                order = r.sortingOrder,
            };
            _entries[count++] = new Entry { renderer = r, pathStart = start, pathLength = pathUsed - start, layer = layer };
        }
        _renderers.RemoveRange(write, _renderers.Count - write);
        return count;
    }

    private int Compare(Entry a, Entry b)
    {
        int n = Math.Min(a.pathLength, b.pathLength);
        for (int i = 0; i < n; i++)
        {
            ref var ka = ref _path[a.pathStart + i];
            ref var kb = ref _path[b.pathStart + i];
            if (ka.id == kb.id) continue; // same group: decide further down
            if (ka.layer != kb.layer) return ka.layer < kb.layer ? -1 : 1;
            if (ka.order != kb.order) return ka.order < kb.order ? -1 : 1;
            return ka.id < kb.id ? -1 : 1;
        }
        return a.pathLength.CompareTo(b.pathLength);
    }

    private int CompactGroups()
    {
        _groups.RemoveAll(static g => g._destroyed);
        return _groups.Count;
    }

    private void Compact()
    {
        _renderers.RemoveAll(static r => r._destroyed);
        _cameras.RemoveAll(static c => c._destroyed);
        _groups.RemoveAll(static g => g._destroyed);
    }

    /// <summary>Maps a world point through the main camera, or returns it unchanged without one.</summary>
    public Vec2 WorldToScreen(Vec2 world)
    {
        var cam = mainCamera;
        return cam == null ? world : Vector2.Transform(world, cam.worldToScreenMatrix);
    }
}
