using Engine;

namespace vexmoor;

/// <summary>A short text drawn in the world, centred on its object; the font size is in world units.</summary>
public sealed class WorldText : Renderer
{
    public string text = "";
    public float size = 0.3f;
    public Color outline = Color.Hex("#15121C");

    protected override void Draw(RenderContext rc)
    {
        if (text.Length == 0) return;
        var p = transform.position;
        var screen = rc.WorldToScreen(new Vec2(p.X, p.Y));
        float px = size * rc.pixelsPerUnit;
        var fonts = EngineContext.Current.GetSystem<RenderSystem>().Fonts;
        var m = fonts.Measure(text.AsSpan(), px);
        var topLeft = new Vec2(screen.X - m.X * 0.5f, screen.Y - m.Y * 0.5f);
        var c = rc.Apply(color);
        rc.drawList.AddText(text.AsSpan(), topLeft + new Vec2(1.5f, 1.5f), px, rc.Apply(outline.WithAlpha(outline.a * c.a)));
        rc.drawList.AddText(text.AsSpan(), topLeft, px, c);
    }
}
