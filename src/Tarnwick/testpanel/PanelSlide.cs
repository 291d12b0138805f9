using Engine;

namespace Tarnwick;

/// <summary>
/// Moves a view sideways to a horizontal position in real time. A view on its way in is switched on first;
/// one sent out is switched off when it arrives, so keys and clicks cannot reach it while it is away.
/// </summary>
internal static class PanelSlide
{
    public const float Seconds = 0.3f;

    public static void MoveX(RectTransform? view, float x, bool hideWhenThere)
    {
        if (view is not { IsAlive: true } rt) return;
        Tweens.KillTweensOf(rt);
        var go = rt.gameObject;
        if (!hideWhenThere)
        {
            go.SetActive(true);
            rt.transform.SetAsLastSibling();
        }
        Tweens.To(() => rt.anchoredPosition.X, v => rt.anchoredPosition = new Vec2(v, rt.anchoredPosition.Y), x, Seconds)
            .SetUpdate(true)
            .SetTarget(rt)
            .OnComplete(() =>
            {
                if (hideWhenThere && go.IsAlive) go.SetActive(false);
            });
    }
}
