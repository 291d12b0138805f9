namespace Engine;

/// <summary>
/// Places the active children of its object one after another, top to bottom
/// (<see cref="VerticalLayoutGroup"/>) or left to right (<see cref="HorizontalLayoutGroup"/>), with padding
/// and spacing. Children keep their own size along the stacking axis (their sizeDelta) and, when
/// <see cref="expandChildren"/> is set, fill the other axis. With <see cref="fitContent"/> the group's own
/// rectangle grows or shrinks to hold them, which is what a scroll view's content wants.
/// Runs in the UI layout pass, before the children are laid out.
/// </summary>
public abstract class LayoutGroup : Component
{
    public float paddingLeft { get; set; }
    public float paddingRight { get; set; }
    public float paddingTop { get; set; }
    public float paddingBottom { get; set; }
    public float spacing { get; set; }
    public bool expandChildren { get; set; } = true;
    public bool fitContent { get; set; }

    /// <summary>Sets all four paddings.</summary>
    public void SetPadding(float all) => paddingLeft = paddingRight = paddingTop = paddingBottom = all;

    protected abstract bool vertical { get; }

    /// <summary>Places the children; returns whether it changed its own size.</summary>
    internal bool Arrange(in Rect own)
    {
        var children = transform._children;
        float cursor = vertical ? paddingTop : paddingLeft;
        int placed = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (!child.activeSelf) continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt == null) continue;
            if (placed++ > 0) cursor += spacing;
            var piv = rt.pivot;
            var sd = rt.sizeDelta;
            if (vertical)
            {
                float h = sd.Y;
                float x;
                if (expandChildren)
                {
                    rt.SetAnchors(new Vec2(0f, 1f), new Vec2(1f, 1f));
                    sd.X = -(paddingLeft + paddingRight);
                    x = paddingLeft - piv.X * (paddingLeft + paddingRight);
                }
                else
                {
                    rt.SetAnchors(new Vec2(0f, 1f), new Vec2(0f, 1f));
                    x = paddingLeft + piv.X * sd.X;
                }
                rt.sizeDelta = sd;
                rt.anchoredPosition = new Vec2(x, -cursor - (1f - piv.Y) * h);
                cursor += h;
            }
            else
            {
                float w = sd.X;
                float y;
                if (expandChildren)
                {
                    rt.SetAnchors(new Vec2(0f, 0f), new Vec2(0f, 1f));
                    sd.Y = -(paddingTop + paddingBottom);
                    y = paddingBottom - piv.Y * (paddingTop + paddingBottom);
                }
                else
                {
                    rt.SetAnchors(new Vec2(0f, 0.5f), new Vec2(0f, 0.5f));
                    y = 0f;
                }
                rt.sizeDelta = sd;
                rt.anchoredPosition = new Vec2(cursor + piv.X * w, y);
                cursor += w;
            }
        }
        if (!fitContent) return false;
        var self = GetComponent<RectTransform>();
        if (self == null) return false;
        cursor += vertical ? paddingBottom : paddingRight;
        float span = vertical ? own.height - self.sizeDelta.Y : own.width - self.sizeDelta.X;
        var size = self.sizeDelta;
        if (vertical) size.Y = cursor - span; else size.X = cursor - span;
        if (size == self.sizeDelta) return false;
        self.sizeDelta = size;
        return true;
    }
}
