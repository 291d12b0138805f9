// TEMPORARY stand-ins until the rendering module lands on main; deleted at rebase.
namespace Engine;

public sealed class Sprite { public Vec2 size; }

public interface IFontMetrics { Vec2 Measure(ReadOnlySpan<char> text, float fontSize); float LineHeight(float size); }

internal sealed class ApproxMetricsStandIn : IFontMetrics
{
    public static readonly ApproxMetricsStandIn Instance = new();
    public Vec2 Measure(ReadOnlySpan<char> text, float fontSize)
    {
        float w = 0;
        // Width is estimated per UTF-16 unit: from U+1100 up, where Hangul begins, each counts a
        // full em, the rest 0.55 em. At size 20, "A가" gives 11 + 20 = 31. A line break adds width
        // like any other character, and a surrogate pair counts as two full ems.
        foreach (var c in text) w += c >= 0x1100 ? fontSize : fontSize * 0.55f;
        // Height is one line whatever the text holds; the factor must match LineHeight.
        return new Vec2(w, fontSize * 1.2f);
    }
    public float LineHeight(float size) => size * 1.2f;
}

public sealed class UIDrawContext
{
    public sealed class Target { }
    internal void Begin(Target t) { }
    internal void Set(in UISystem.Entry e) { }
    internal void End() { }
    public IFontMetrics fonts => ApproxMetricsStandIn.Instance;
    public static IFontMetrics CurrentFonts => ApproxMetricsStandIn.Instance;
    internal void DrawText(Text t) { }
    internal void DrawImage(Image i) { }
    internal static Vec2 NativeSize(Sprite s) => s.size;

}

internal static class UIDrawing
{
    internal static void Attach(UISystem s) { }
}
