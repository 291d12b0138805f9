using System.Numerics;

namespace Engine;

/// <summary>
/// The root of a UI tree, drawn over the world. Layout happens in a virtual space of
/// <see cref="referenceResolution"/> (1280 × 720) canvas units that is scaled to the window without
/// letterboxing: the scale is the one that keeps the whole reference area visible
/// (min(width / 1280, height / 720)), and the canvas grows along the other axis to fill the window.
/// A 16:9 window shows exactly 1280 × 720 units; a wider window shows more units across, a taller one more
/// units up and down, so elements anchored to an edge stay on that edge and centred content never leaves
/// the screen. Canvases draw in ascending <see cref="sortingOrder"/> (ties: the order they were enabled)
/// and the topmost one receives the pointer first. A Canvas below another Canvas is an ordinary element
/// of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    private RectTransform? _rect;
    private int _sortingOrder;
    internal int _registration;

    public Vec2 referenceResolution { get; set; } = new(1280f, 720f);

    public int sortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    public RectTransform rectTransform => _rect ??= GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    /// <summary>True unless another Canvas sits above this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c && !c._destroyed) return false;
            return true;
        }
    }

    private Vec2 ScreenSize
    {
        get
        {
            var s = _context.Screen;
            return new Vec2(Math.Max(1, s.width), Math.Max(1, s.height));
        }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float scaleFactor
    {
        get
        {
            var screen = ScreenSize;
            var r = referenceResolution;
            if (r.X <= 0f || r.Y <= 0f) return 1f;
            return MathF.Min(screen.X / r.X, screen.Y / r.Y);
        }
    }

    /// <summary>The canvas size in canvas units (at least the reference resolution on both axes).</summary>
    public Vec2 size => ScreenSize / scaleFactor;

    /// <summary>Canvas space (origin at the canvas centre, y up) to screen pixels (origin top-left, y down).</summary>
    public Matrix3x2 canvasToScreenMatrix
    {
        get
        {
            float s = scaleFactor;
            var screen = ScreenSize;
            return new Matrix3x2(s, 0f, 0f, -s, screen.X * 0.5f, screen.Y * 0.5f);
        }
    }

    public Vec2 CanvasToScreen(Vec2 canvasPoint) => Vector2.Transform(canvasPoint, canvasToScreenMatrix);

    public Vec2 ScreenToCanvas(Vec2 screenPoint)
    {
        float s = scaleFactor;
        var screen = ScreenSize;
        return new Vec2((screenPoint.X - screen.X * 0.5f) / s, (screen.Y * 0.5f - screenPoint.Y) / s);
    }

    protected internal override void Awake()
    {
        rectTransform._canvasOwner = this;
    }

    protected internal override void OnEnable() => _context.GetSystem<UISystem>().Register(this);

    protected internal override void OnDisable() => _context.GetSystem<UISystem>().Unregister(this);

    protected internal override void OnDestroy()
    {
        if (_rect != null && _rect._canvasOwner == this) _rect._canvasOwner = null;
    }
}
