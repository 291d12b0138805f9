using Engine;

namespace vexmoor;

/// <summary>
/// Keeps the hit-point bars of units that stand together readable: an enemy's bar that would overlap an
/// earlier enemy's is lifted above it (up to <see cref="MaxLift"/> rows), and an enemy's bar over the hero's
/// own is faded, so the hero's bar and number always read; a bar at the screen's edge slides in to stay whole.
/// Runs after every unit has moved.
/// </summary>
public sealed class HpBarLayout : Component
{
    /// <summary>World units between two stacked bars (a bar and its number), and the most rows a bar climbs.</summary>
    public const float RowStep = 0.42f;
    public const int MaxLift = 2;
    /// <summary>Opacity of an enemy bar that covers the hero's.</summary>
    public const float FadedAlpha = 0.3f;

    private const float BarHalfWidth = 0.55f, BarHeight = 0.4f;

    protected override void LateUpdate()
    {
        var battle = MNBattle.instance;
        if (battle is null) return;
        var heroBar = battle._myUnit?._hpBar;
        bool heroShown = heroBar != null && heroBar.gameObject.activeInHierarchy;
        // The hero waiting in the lobby wears no combat bar.
        if (heroBar != null) heroBar.SetAlpha(ScreenLink.InLobby() ? 0f : 1f);
        var hero = heroShown ? BasePosition(heroBar!) : default;
        var cam = Camera.main;
        float left = float.NegativeInfinity, right = float.PositiveInfinity;
        if (cam != null)
        {
            float half = cam.orthographicSize * cam.aspect;
            float cx = cam.transform.position.X;
            left = cx - half + BarHalfWidth;
            right = cx + half - BarHalfWidth;
        }
        var list = battle._enemyList;
        for (int i = 0; i < list.Count; i++)
        {
            var bar = list[i]?._hpBar;
            if (bar is null || !bar.gameObject.activeInHierarchy || list[i]._unitType == eUnitType.Boss) continue;
            var at = BasePosition(bar);
            // The bar's parent is the unit's root, never mirrored, so a world shift is a local one.
            float shift = left < right ? Math.Clamp(at.X, left, right) - at.X : 0f;
            at.X += shift;
            int lift = 0;
            // Greedy: climb above every earlier bar this one would touch at its current row.
            for (int pass = 0; pass <= MaxLift; pass++)
            {
                bool touched = false;
                for (int j = 0; j < i && !touched; j++)
                {
                    var other = list[j]?._hpBar;
                    if (other is null || !other.gameObject.activeInHierarchy || list[j]._unitType == eUnitType.Boss) continue;
                    touched = Overlap(at + new Vec2(0f, lift * RowStep), Shown(other));
                }
                if (!touched || lift == MaxLift) break;
                lift++;
            }
            bar.SetOffset(shift, lift * RowStep);
            bool overHero = heroShown && Overlap(Shown(bar), hero);
            bar.SetAlpha(overHero ? FadedAlpha : 1f);
        }
    }

    private static Vec2 BasePosition(HpBar bar)
    {
        var p = bar.transform.position;
        return new Vec2(p.X - bar.Shift, p.Y - bar.Lift);
    }

    private static Vec2 Shown(HpBar bar)
    {
        var p = bar.transform.position;
        return new Vec2(p.X, p.Y);
    }

    private static bool Overlap(Vec2 a, Vec2 b) =>
        MathF.Abs(a.X - b.X) < BarHalfWidth * 2f && MathF.Abs(a.Y - b.Y) < BarHeight;
}
