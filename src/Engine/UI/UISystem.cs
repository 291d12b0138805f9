using System.Numerics;

namespace Engine;

/// <summary>
/// The event system and layout pass of the UI. Each frame, in the input phase, it lays out every root
/// canvas, finds the topmost raycast target under the pointer (highest canvas sortingOrder first, then
/// the last-drawn graphic; subtrees under a CanvasGroup with blocksRaycasts false and parts clipped
/// away by a <see cref="RectMask2D"/> are skipped) and delivers enter, exit, down, up, click, drag,
/// end-drag and scroll events. A click goes to the object that got the down only when the pointer comes
/// up over that same object; a drag that starts on another handler (a scroll view under a button)
/// cancels the click. Drawing happens after the world, in the same order as the hit test, reversed.
/// </summary>
public sealed partial class UISystem : EngineSystem, IDrawOverlay
{
    /// <summary>Screen pixels the pointer must travel with the button held before a drag begins.</summary>
    public const float DragThreshold = 8f;

    internal struct Entry
    {
        public Graphic graphic;
        public Canvas canvas;
        public Matrix3x2 hitToScreen;  // local rect space → screen pixels, without pressed-state scaling
        public Matrix3x2 drawToScreen; // the same with it
        public Rect rect;
        public float alpha;
        public bool blocks;
        public bool hasClip;
        public Rect clip;              // screen pixels
    }

    private struct Branch
    {
        public Rect rect;
        public Matrix3x2 hit, draw;
        public float alpha;
        public bool blocks, hasClip;
        public Rect clip;
        public Canvas canvas;
        public SelectionScope? scope;
    }

    private readonly List<Canvas> _canvases = new(8);
    private readonly List<Canvas> _sorted = new(8);
    private readonly List<Entry> _entries = new(256);
    private readonly List<GameObject> _hovered = new(16);
    private readonly List<GameObject> _newHover = new(16);
    private readonly PointerEventData _pointer = new();
    private readonly BaseEventData _baseData = new();
    private readonly UIDrawContext _draw = new();
    private int _registrations;
    private GameObject? _selected;
    private int _lastHit = -1;
    private bool _pressLive;
    private GameObject? _lastPress; // for counting double clicks

    /// <summary>The event data of the one pointer (mouse or touch).</summary>
    public PointerEventData pointer => _pointer;

    /// <summary>The object with keyboard focus (an input field being edited, a button chosen by keys).</summary>
    public GameObject? currentSelectedGameObject => _selected is { IsAlive: true } ? _selected : null;

    /// <summary>Whether the pointer was over a raycast target of any canvas this frame.</summary>
    public bool IsPointerOverGameObject() => _pointer.pointerCurrentRaycast != null;

    internal int entryCount => _entries.Count;

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c._registration = ++_registrations;
        _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    /// <summary>Draws after the world and after overlays of a lower order.</summary>
    public const int OverlayOrder = 100;

    protected internal override void OnCreate() => Context.GetSystem<RenderSystem>().AddOverlay(this, OverlayOrder);

    protected internal override void OnInput()
    {
        Rebuild();
        ProcessPointer();
        ProcessKeys();
    }

    protected internal override void OnSceneUnloading()
    {
        _hovered.Clear();
        _selected = null;
        ResetNavigation();
        ResetPress();
    }

    // --- selection ----------------------------------------------------------------------------
    public void SetSelectedGameObject(GameObject? go)
    {
        if (go == _selected) return;
        var old = _selected;
        _selected = go;
        _baseData.Reset();
        if (old != null) ExecuteEvents.Execute(old, _baseData, ExecuteEvents.deselectHandler);
        // A deselect handler may have chosen something else meanwhile.
        if (go != null && _selected == go) ExecuteEvents.Execute(go, _baseData, ExecuteEvents.selectHandler);
        if (go != null && _selected == go) RememberInScope(go);
    }

    // --- layout and the flattened draw order ------------------------------------------------
    /// <summary>Lays out every root canvas and lists its graphics in drawing order.</summary>
    internal void Rebuild()
    {
        _entries.Clear();
        _sorted.Clear();
        BeginNavigationPass();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.isActiveAndEnabled || !c.isRootCanvas) continue;
            // Insertion keeps the list sorted without allocating.
            int at = _sorted.Count;
            while (at > 0 && Before(c, _sorted[at - 1])) at--;
            _sorted.Insert(at, c);
        }
        for (int i = 0; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            var toScreen = c.canvasToScreenMatrix;
            var b = new Branch { hit = toScreen, draw = toScreen, alpha = 1f, blocks = true, canvas = c };
            Visit(c.transform, in b);
        }
        EndNavigationPass();
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder < b.sortingOrder || (a.sortingOrder == b.sortingOrder && a._registration < b._registration);

    private void Visit(Transform t, in Branch parent)
    {
        var go = t.gameObject;
        if (!go._activeSelf || go._destroyed) return;
        var b = parent;
        var rt = go.GetComponent<RectTransform>();
        var local = t.localMatrix;
        var comps = go._components;
        if (rt != null)
        {
            b.rect = rt.Layout(parent.rect, adopt: true);
            // Layout groups place the children first; one that fits its content resizes this rectangle.
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is LayoutGroup lg && lg.isActiveAndEnabled && lg.Arrange(b.rect))
                    b.rect = rt.Layout(parent.rect, adopt: true);
            local = t.localMatrix; // Layout wrote the pivot position
        }
        b.hit = local * parent.hit;
        b.draw = (rt != null && rt.visualScale != 1f ? Matrix3x2.CreateScale(rt.visualScale) * local : local) * parent.draw;

        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.isActiveAndEnabled) continue;
            if (c is CanvasGroup g)
            {
                if (g.ignoreParentGroups) { b.alpha = g.alpha; b.blocks = g.blocksRaycasts; }
                else { b.alpha *= g.alpha; b.blocks &= g.blocksRaycasts; }
            }
            else if (c is RectMask2D)
            {
                var box = ScreenBounds(b.rect, b.draw);
                b.clip = b.hasClip ? Intersect(b.clip, box) : box;
                b.hasClip = true;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.isActiveAndEnabled) continue;
            if (c is SelectionScope scope) { b.scope = scope; NoteScope(scope, b.blocks); }
            else if (c is Selectable sel) NoteSelectable(sel, in b);
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic gr || !gr.isActiveAndEnabled) continue;
            _entries.Add(new Entry
            {
                graphic = gr, canvas = b.canvas, hitToScreen = b.hit, drawToScreen = b.draw, rect = b.rect,
                alpha = b.alpha, blocks = b.blocks, hasClip = b.hasClip, clip = b.clip,
            });
        }
        var children = t._children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], in b);
    }

    internal static Rect ScreenBounds(in Rect r, in Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vec2(r.xMin, r.yMin), m);
        var b = Vector2.Transform(new Vec2(r.xMax, r.yMax), m);
        var c = Vector2.Transform(new Vec2(r.xMin, r.yMax), m);
        var d = Vector2.Transform(new Vec2(r.xMax, r.yMin), m);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    private static Rect Intersect(in Rect a, in Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return Rect.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    // --- raycast ----------------------------------------------------------------------------
    /// <summary>The topmost raycast target under a screen point, from the last layout pass.</summary>
    public Graphic? Raycast(Vec2 screenPoint)
    {
        int i = RaycastIndex(screenPoint);
        return i < 0 ? null : _entries[i].graphic;
    }

    private int RaycastIndex(Vec2 p)
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (!e.blocks || !e.graphic.raycastTarget || !e.graphic.IsAlive) continue;
            if (e.hasClip && !e.clip.Contains(p)) continue;
            if (!Matrix3x2.Invert(e.hitToScreen, out var inv)) continue;
            var local = Vector2.Transform(p, inv);
            if (!e.rect.Contains(local)) continue;
            if (!e.graphic.HitTest(local)) continue;
            return i;
        }
        return -1;
    }

    // --- pointer events -----------------------------------------------------------------------
    private void ProcessPointer()
    {
        var input = Context.Input;
        var d = _pointer;
        var pos = input.pointerPosition;
        _lastHit = RaycastIndex(pos);
        var hitGo = _lastHit >= 0 ? _entries[_lastHit].graphic.gameObject : null;
        var hitCanvas = _lastHit >= 0 ? _entries[_lastHit].canvas : null;

        d.position = pos;
        d.delta = input.pointerDelta;
        d.pointerCurrentRaycast = hitGo;
        // While a press lasts, canvas coordinates stay in the canvas it began on.
        var canvas = (d.pointerPress != null || d.pointerDrag != null) && d.canvas is { IsAlive: true } pc ? pc
            : hitCanvas ?? (_sorted.Count > 0 ? _sorted[^1] : null);
        d.canvas = canvas;
        if (canvas != null)
        {
            d.canvasPosition = canvas.ScreenToCanvas(pos);
            float s = canvas.scaleFactor;
            d.canvasDelta = new Vec2(d.delta.X / s, -d.delta.Y / s);
        }
        else
        {
            d.canvasPosition = pos;
            d.canvasDelta = d.delta;
        }

        UpdateHover(hitGo);

        if (input.pointerPressed) Press(hitGo, pos);
        else if (input.pointerHeld) Drag(pos);
        else if (input.pointerReleased) Release(hitGo);

        float wheel = input.scrollDelta;
        if (wheel != 0f && hitGo != null)
        {
            d.Reset();
            d.scrollDelta = wheel;
            ExecuteEvents.ExecuteHierarchy(hitGo, d, ExecuteEvents.scrollHandler);
            d.scrollDelta = 0f;
        }
    }

    private void UpdateHover(GameObject? hitGo)
    {
        var d = _pointer;
        _newHover.Clear();
        for (var t = hitGo?.transform; t != null; t = t.parent) _newHover.Add(t.gameObject);

        // Leave the deepest first, then enter the outermost first.
        for (int i = 0; i < _hovered.Count; i++)
        {
            var old = _hovered[i];
            if (_newHover.Contains(old)) continue;
            d.Reset();
            ExecuteEvents.Execute(old, d, ExecuteEvents.pointerExitHandler);
        }
        d.pointerEnter = hitGo;
        for (int i = _newHover.Count - 1; i >= 0; i--)
        {
            var now = _newHover[i];
            if (_hovered.Contains(now)) continue;
            d.Reset();
            ExecuteEvents.Execute(now, d, ExecuteEvents.pointerEnterHandler);
        }
        _hovered.Clear();
        _hovered.AddRange(_newHover);
    }

    private void Press(GameObject? hitGo, Vec2 pos)
    {
        var d = _pointer;
        d.Reset();
        d.eligibleForClick = true;
        d.pressPosition = pos;
        d.dragging = false;
        d.useDragThreshold = true;

        // Pressing anything that cannot take the focus drops it (an input field stops editing).
        var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(hitGo);
        if (selectable != currentSelectedGameObject) SetSelectedGameObject(null);

        d.Reset();
        var press = ExecuteEvents.ExecuteHierarchy(hitGo, d, ExecuteEvents.pointerDownHandler)
                    ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hitGo);
        float now = Context.Time.unscaledTime;
        if (press != null && press == _lastPress && now - d.clickTime < 0.3f) d.clickCount++;
        else d.clickCount = 1;
        d.clickTime = now;
        d.pointerPress = press;
        _lastPress = press;
        d.rawPointerPress = hitGo;
        d.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hitGo);
        if (d.pointerDrag != null)
        {
            d.Reset();
            ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.initializePotentialDrag);
        }
        _pressLive = true;
    }

    private void Drag(Vec2 pos)
    {
        var d = _pointer;
        if (!_pressLive || d.pointerDrag == null) return;
        if (!d.pointerDrag.activeInHierarchy || !d.IsPointerMoving()) return;
        if (!d.dragging)
        {
            bool past = !d.useDragThreshold || Vector2.DistanceSquared(pos, d.pressPosition) >= DragThreshold * DragThreshold;
            if (!past) return;
            d.Reset();
            ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.beginDragHandler);
            d.dragging = true;
            if (d.pointerPress != null && d.pointerPress != d.pointerDrag)
            {
                // Dragging a scroll view through a button: the button lets go and will not click.
                d.Reset();
                ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerUpHandler);
                d.eligibleForClick = false;
                d.pointerPress = null;
                d.rawPointerPress = null;
            }
        }
        d.Reset();
        ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.dragHandler);
    }

    private void Release(GameObject? hitGo)
    {
        var d = _pointer;
        if (!_pressLive) return;
        if (d.pointerPress != null)
        {
            d.Reset();
            ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerUpHandler);
            var click = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hitGo);
            if (click == d.pointerPress && d.eligibleForClick)
            {
                d.Reset();
                ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerClickHandler);
            }
        }
        if (d.pointerDrag != null && d.dragging)
        {
            d.Reset();
            ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.endDragHandler);
        }
        d.eligibleForClick = false;
        d.pointerPress = null;
        d.rawPointerPress = null;
        d.pointerDrag = null;
        d.dragging = false;
        _pressLive = false;
    }

    private void ResetPress()
    {
        var d = _pointer;
        d.pointerPress = null;
        d.rawPointerPress = null;
        d.pointerDrag = null;
        d.pointerEnter = null;
        d.dragging = false;
        d.eligibleForClick = false;
        _pressLive = false;
    }

    // --- drawing ----------------------------------------------------------------------------
    /// <summary>Draws every canvas in order into the context's draw list.</summary>
    public void DrawOverlay(DrawList drawList)
    {
        Rebuild();
        var ctx = _draw;
        var render = Context.GetSystem<RenderSystem>();
        var census = render.Census;
        ctx.Begin(drawList, render.Fonts, Context.Screen.width, Context.Screen.height);
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            ctx.Set(e);
            int before = drawList.VertexCount, chars = drawList.CharCount;
            var mark = census is { Counting: true } ? render.CensusStart() : default;
            try
            {
                e.graphic.OnDraw(ctx);
                if (census is { Counting: true }) census.Add(e.graphic, drawList.VertexCount - before, drawList.CharCount - chars, render.CensusPixels(mark));
            }
            catch (Exception ex)
            {
                // Once per graphic: a broken one would otherwise flood the log every frame.
                if (!e.graphic._drawFailed) Context.Log.Exception(ex, $"{e.graphic.GetType().Name}.OnDraw on '{e.graphic.name}'");
                e.graphic._drawFailed = true;
            }
        }
        ctx.End();
        DrawFocusRing(drawList);
    }
}
