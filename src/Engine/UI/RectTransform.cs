using System.Numerics;

namespace Engine;

/// <summary>
/// The layout rectangle of a UI element, kept beside its <see cref="Transform"/>. All values are canvas units
/// with y pointing up. The anchors are fractions of the parent rectangle; the element's pivot sits at the
/// anchor reference point plus <see cref="anchoredPosition"/>, and its size is the anchor span plus
/// <see cref="sizeDelta"/>. The transform's localScale and rotation apply about the pivot.
/// <para>
/// The transform's localPosition mirrors the pivot position relative to the parent's pivot. Layout writes
/// it; a change made to it from outside (a move tween, game code) is taken over into anchoredPosition on the
/// next layout, so transform moves and anchored positions both work.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    private Vec2 _anchorMin = new(0.5f, 0.5f);
    private Vec2 _anchorMax = new(0.5f, 0.5f);
    private Vec2 _pivot = new(0.5f, 0.5f);
    private Vec2 _anchoredPosition;
    private Vec2 _sizeDelta = new(100f, 100f);
    private Vec2 _writtenLocal;
    internal Canvas? _canvasOwner;    // set on the object that carries a Canvas
    internal float visualScale = 1f; // drawing-only scale (pressed buttons); hit tests ignore it

    public Vec2 anchorMin { get => _anchorMin; set => _anchorMin = value; }
    public Vec2 anchorMax { get => _anchorMax; set => _anchorMax = value; }
    public Vec2 pivot { get => _pivot; set => _pivot = value; }
    public Vec2 anchoredPosition { get => _anchoredPosition; set => _anchoredPosition = value; }
    public Vec2 sizeDelta { get => _sizeDelta; set => _sizeDelta = value; }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vec2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offsetMax = this.offsetMax;
            SetOffsets(value, offsetMax);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vec2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vec2.One - _pivot);
        set
        {
            var offsetMin = this.offsetMin;
            SetOffsets(offsetMin, value);
        }
    }

    private void SetOffsets(Vec2 min, Vec2 max)
    {
        _sizeDelta = max - min;
        _anchoredPosition = min + _sizeDelta * _pivot;
    }

    /// <summary>Sets both anchors at once.</summary>
    public void SetAnchors(Vec2 min, Vec2 max)
    {
        _anchorMin = min;
        _anchorMax = max;
    }

    /// <summary>Fills the parent with the given insets (left, bottom, right, top) in canvas units.</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        _anchorMin = Vec2.Zero;
        _anchorMax = Vec2.One;
        SetOffsets(new Vec2(left, bottom), new Vec2(-right, -top));
    }

    /// <summary>Resizes along one axis keeping the anchors (0 = horizontal, 1 = vertical).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        float span = ParentSpan(axis) * ((axis == 0 ? _anchorMax.X - _anchorMin.X : _anchorMax.Y - _anchorMin.Y));
        if (axis == 0) _sizeDelta.X = size - span; else _sizeDelta.Y = size - span;
    }

    private float ParentSpan(int axis)
    {
        ResolveParent(transform, false, out var pr, out _);
        return axis == 0 ? pr.width : pr.height;
    }

    /// <summary>The canvas this element belongs to: the outermost <see cref="Canvas"/> above it (or on it).</summary>
    public Canvas? canvas
    {
        get
        {
            // Looked up by component, not through Canvas.Awake, so it also works while a scene is being built.
            Canvas? found = null;
            for (var t = transform; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c) found = c;
            return found;
        }
    }

    /// <summary>The rectangle in local space: its origin is the pivot.</summary>
    public Rect rect
    {
        get
        {
            Resolve(false, out var r, out _);
            return r;
        }
    }

    /// <summary>Local rect space to canvas space (canvas centre at the origin, y up), through every parent.</summary>
    public Matrix3x2 localToCanvasMatrix
    {
        get
        {
            Resolve(true, out _, out var m);
            return m;
        }
    }

    /// <summary>The four corners in canvas space (bottom-left, top-left, top-right, bottom-right).</summary>
    public void GetWorldCorners(Span<Vec2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Needs room for 4 corners.", nameof(corners));
        var r = rect;
        var m = localToCanvasMatrix;
        corners[0] = Vector2.Transform(new Vec2(r.xMin, r.yMin), m);
        corners[1] = Vector2.Transform(new Vec2(r.xMin, r.yMax), m);
        corners[2] = Vector2.Transform(new Vec2(r.xMax, r.yMax), m);
        corners[3] = Vector2.Transform(new Vec2(r.xMax, r.yMin), m);
    }

    /// <summary>The bounding box of the element in screen pixels (origin top-left, y down).</summary>
    public Rect screenRect
    {
        get
        {
            var c = canvas;
            Span<Vec2> k = stackalloc Vec2[4];
            GetWorldCorners(k);
            var toScreen = c?.canvasToScreenMatrix ?? Matrix3x2.Identity;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (int i = 0; i < 4; i++)
            {
                var p = Vector2.Transform(k[i], toScreen);
                x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
                x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
            }
            return Rect.MinMaxRect(x0, y0, x1, y1);
        }
    }

    /// <summary>This element's rectangle and (when asked) its local-to-canvas matrix, walking up once.</summary>
    internal void Resolve(bool withMatrix, out Rect r, out Matrix3x2 toCanvas)
    {
        ResolveParent(transform, withMatrix, out var parentRect, out var parentMatrix);
        r = Layout(parentRect, adopt: withMatrix);
        toCanvas = withMatrix ? transform.localMatrix * parentMatrix : Matrix3x2.Identity;
    }

    /// <summary>The parent's rectangle and matrix; objects without a RectTransform pass their parent's through.</summary>
    internal static void ResolveParent(Transform t, bool withMatrix, out Rect parentRect, out Matrix3x2 parentMatrix)
    {
        parentMatrix = Matrix3x2.Identity;
        for (var p = t.parent; p != null; p = p.parent)
        {
            // A canvas still being built may not have made its RectTransform yet.
            var prt = p.gameObject.GetComponent<RectTransform>() ?? p.gameObject.GetComponent<Canvas>()?.rectTransform;
            if (prt != null)
            {
                prt.Resolve(withMatrix, out parentRect, out var m);
                if (withMatrix) parentMatrix *= m;
                return;
            }
            if (withMatrix) parentMatrix *= p.localMatrix;
        }
        parentRect = default;
    }

    /// <summary>
    /// Computes the local rectangle inside <paramref name="parentRect"/>; with <paramref name="adopt"/> it also
    /// takes over outside moves of the transform and writes the pivot position into localPosition.
    /// </summary>
    internal Rect Layout(in Rect parentRect, bool adopt)
    {
        var cv = _canvasOwner ??= gameObject.GetComponent<Canvas>();
        if (cv != null && cv._destroyed) cv = _canvasOwner = null;
        if (cv != null && cv.isRootCanvas)
        {
            var size = cv.size;
            if (adopt) transform.localPosition = new Vec3(0f, 0f, transform.localPosition.Z);
            _sizeDelta = size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
        if (adopt)
        {
            var lp = transform.localPosition;
            var current = new Vec2(lp.X, lp.Y);
            if (current != _writtenLocal) _anchoredPosition += current - _writtenLocal;
        }
        var pMin = parentRect.min;
        var pSize = parentRect.size;
        var aMin = pMin + pSize * _anchorMin;
        var aMax = pMin + pSize * _anchorMax;
        var sz = aMax - aMin + _sizeDelta;
        var pivotPos = aMin + (aMax - aMin) * _pivot + _anchoredPosition;
        if (adopt)
        {
            _writtenLocal = pivotPos;
            transform.localPosition = new Vec3(pivotPos.X, pivotPos.Y, transform.localPosition.Z);
        }
        return new Rect(-_pivot.X * sz.X, -_pivot.Y * sz.Y, sz.X, sz.Y);
    }
}
