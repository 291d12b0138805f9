using System.Numerics;

namespace Engine;

/// <summary>
/// Conversions between screen pixels (origin top-left, y down), canvas space (origin at the canvas
/// centre, y up, canvas units), the local rect space of an element, and the world through a camera.
/// </summary>
public static partial class RectTransformUtility
{
    /// <summary>Local rect space of <paramref name="rt"/> to screen pixels.</summary>
    public static Matrix3x2 LocalToScreenMatrix(RectTransform rt)
    {
        var m = rt.localToCanvasMatrix;
        var c = rt.canvas;
        return c != null ? m * c.canvasToScreenMatrix : m;
    }

    /// <summary>Where a screen point falls in the local rect space of <paramref name="rt"/>.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rt, Vec2 screenPoint, out Vec2 localPoint)
    {
        if (!Matrix3x2.Invert(LocalToScreenMatrix(rt), out var inv))
        {
            localPoint = default;
            return false;
        }
        localPoint = Vector2.Transform(screenPoint, inv);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rt, Vec2 screenPoint) =>
        ScreenPointToLocalPointInRectangle(rt, screenPoint, out var p) && rt.rect.Contains(p);

    public static Vec2 ScreenToCanvas(Vec2 screenPoint, Canvas canvas) => canvas.ScreenToCanvas(screenPoint);

    public static Vec2 CanvasToScreen(Vec2 canvasPoint, Canvas canvas) => canvas.CanvasToScreen(canvasPoint);

    /// <summary>
    /// Where a world point appears on <paramref name="canvas"/>, in canvas space (origin at the canvas centre,
    /// y up): the anchoredPosition that puts an element anchored at the canvas centre over the point (health
    /// bars, damage numbers). Without a camera the point is taken as screen pixels.
    /// </summary>
    public static Vec2 WorldToCanvas(Camera? cam, Vec3 world, Canvas canvas)
    {
        var screen = cam != null ? cam.WorldToScreenPoint(world) : world;
        return canvas.ScreenToCanvas(new Vec2(screen.X, screen.Y));
    }

    /// <summary>The world point (at the camera's depth) under a canvas point.</summary>
    public static Vec3 CanvasToWorld(Camera cam, Vec2 canvasPoint, Canvas canvas)
    {
        var s = canvas.CanvasToScreen(canvasPoint);
        return cam.ScreenToWorldPoint(new Vec3(s.X, s.Y, 0f));
    }

    /// <summary>Screen pixels of a local point of <paramref name="rt"/>.</summary>
    public static Vec2 LocalToScreenPoint(RectTransform rt, Vec2 localPoint) =>
        Vector2.Transform(localPoint, LocalToScreenMatrix(rt));
}
