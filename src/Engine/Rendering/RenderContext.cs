using System.Numerics;

namespace Engine;

/// <summary>
/// What a renderer draws with: the draw list, the camera's world→screen transform and the effective tint and
/// fill of the renderer being drawn. One instance is reused for every renderer of a frame.
/// </summary>
public sealed class RenderContext
{
    internal RenderContext(DrawList drawList) => this.drawList = drawList;

    public DrawList drawList { get; }
    public Camera? camera { get; internal set; }
    /// <summary>World units (y up) to screen pixels (y down).</summary>
    public Matrix3x2 worldToScreen { get; internal set; } = Matrix3x2.Identity;
    public float pixelsPerUnit { get; internal set; } = 1f;
    public int screenWidth { get; internal set; }
    public int screenHeight { get; internal set; }
    /// <summary>The world area on screen.</summary>
    public Rect visibleWorldRect { get; internal set; }

    public Color tint { get; internal set; } = Color.white;
    public Color fillColor { get; internal set; } = Color.white;
    public float fillAlpha { get; internal set; }

    public PaintStyle style => new(tint, fillColor, fillAlpha);

    /// <summary>Applies tint and fill to one of the renderer's own colours.</summary>
    public Color Apply(Color c) => style.Apply(c);

    public Matrix3x2 ToScreen(in Matrix3x2 localToWorld) => localToWorld * worldToScreen;

    public Vec2 WorldToScreen(Vec2 world) => Vector2.Transform(world, worldToScreen);

    /// <summary>Whether a local rectangle, carried through <paramref name="localToWorld"/>, touches the visible world.</summary>
    public bool IsVisible(Rect localBounds, in Matrix3x2 localToWorld)
    {
        Vec2 a = Vector2.Transform(new Vec2(localBounds.xMin, localBounds.yMin), localToWorld);
        Vec2 b = Vector2.Transform(new Vec2(localBounds.xMax, localBounds.yMin), localToWorld);
        Vec2 c = Vector2.Transform(new Vec2(localBounds.xMax, localBounds.yMax), localToWorld);
        Vec2 d = Vector2.Transform(new Vec2(localBounds.xMin, localBounds.yMax), localToWorld);
        var world = Rect.MinMaxRect(
            MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
        var view = visibleWorldRect;
        return world.xMax >= view.xMin && world.xMin <= view.xMax && world.yMax >= view.yMin && world.yMin <= view.yMax;
    }

    public void DrawPicture(VectorPicture picture, in Matrix3x2 localToWorld) =>
        drawList.AddPicture(picture, localToWorld * worldToScreen, style);

    public void DrawPicture(VectorPicture picture, in Matrix3x2 localToWorld, Color extraTint) =>
        drawList.AddPicture(picture, localToWorld * worldToScreen, style.WithTint(extraTint));

    public void DrawShape(VectorShape shape, in Matrix3x2 localToWorld, Color extraTint) =>
        drawList.AddShape(shape, localToWorld * worldToScreen, style.WithTint(extraTint));

    /// <summary>Draws a sprite with its pivot at the local origin; flips mirror about the pivot.</summary>
    public void DrawSprite(Sprite sprite, in Matrix3x2 localToWorld, bool flipX = false, bool flipY = false)
    {
        var pivot = sprite.pivotPoint;
        var m = Matrix3x2.CreateTranslation(-pivot.X, -pivot.Y);
        if (flipX || flipY) m *= Matrix3x2.CreateScale(flipX ? -1f : 1f, flipY ? -1f : 1f);
        drawList.AddPicture(sprite.picture, m * localToWorld * worldToScreen, style);
    }
}
