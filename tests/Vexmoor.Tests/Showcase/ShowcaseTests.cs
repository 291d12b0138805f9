/*
 * Checks the showcase switch, which stages a fight and freezes it at a moment worth a picture. The
 * first tests cover ShowcasePlan's parsing of names into a background, a boss or the partner. The
 * others start the game through ScreenHarness, with or without the switch, step until a Showcase
 * reports that it is holding, then examine the frozen scene.
 */
using Engine;

namespace vexmoor.Tests;

public sealed class ShowcaseTests
{
    [Theory]
    [InlineData("bg0", 0, "")]
    [InlineData("BG3", 3, "")]
    [InlineData("Partner", 0, "")]
    [InlineData("boss:Boss_Dragon", 0, "Boss_Dragon")]
    [InlineData("boss:boss_griffin", 3, "Boss_Griffin")]
    [InlineData("boss:Boss_DeathHunter", 2, "Boss_DeathHunter")]
    public void Names_pick_the_background_and_the_boss(string name, int background, string boss)
    {
        // Case is ignored on input, but the plan carries the proper spelling: boss:boss_griffin
        // gives Boss_Griffin. A boss also selects its background, here 3.
        Assert.True(ShowcasePlan.TryParse(name, out var plan, out var error), error);
        Assert.Equal(background, plan.background);
        Assert.Equal(boss, plan.boss);
        Assert.Equal(name.Equals("partner", StringComparison.OrdinalIgnoreCase), plan.partner);
    }

    [Theory]
    [InlineData("bg4")]
    [InlineData("bgx")]
    [InlineData("")]
    [InlineData("boss:")]
    [InlineData("boss:Boss_Nobody")]
    public void Unknown_names_list_the_known_ones(string name)
    {
        Assert.False(ShowcasePlan.TryParse(name, out _, out var error));
        // One background and one boss stand for the whole list of names in the message.
        Assert.Contains("bg0", error);
        Assert.Contains("boss:Boss_Griffin", error);
    }

    [Fact]
    public void Without_the_switch_nothing_is_staged()
    {
        using var h = new ScreenHarness();
        h.Host.Step(60);
        Assert.Null(EngineObject.FindObjectOfType<Showcase>());
        Assert.Equal(0, OrthoParallax.instance!.ShownBackground());
    }

    [Theory]
    [InlineData(1, eMoteKind.Dust)]
    [InlineData(2, eMoteKind.Mist)]
    [InlineData(3, eMoteKind.Ash)]
    public void A_background_fight_holds_a_moment_on_that_background(int bg, eMoteKind mote)
    {
        using var h = new ScreenHarness(args: new() { ["showcase"] = "bg" + bg });
        // Steps up to 60 × 90 = 5,400 frames and stops as soon as the moment is held.
        Assert.True(h.Host.StepUntil(() => EngineObject.FindObjectOfType<Showcase>() is { holding: true }, 60 * 90), "no moment was held");
        var par = OrthoParallax.instance!;
        Assert.Equal(bg, par.ShownBackground());
        Assert.Equal(mote, par._backgrounds[bg].GetComponentInChildren<AmbientMotes>()!.kind);
        Assert.Equal(0f, Time.timeScale);
        // The moment must catch a hit: a damage number has to be present while time stands still.
        Assert.NotNull(EngineObject.FindObjectOfType<DamageText>());
        // Held means held: nothing moves while the picture is taken.
        var hero = h.Battle._myUnit!.transform.position;
        h.Host.Step(30);
        Assert.Equal(hero, h.Battle._myUnit!.transform.position);
        // Time.timeScale is static, so normal speed is restored before the test ends.
        Time.timeScale = 1f;
    }

    [Theory]
    [InlineData("Boss_Tauren")]
    [InlineData("Boss_OrcChampion")]
    [InlineData("Boss_DeathHunter")]
    [InlineData("Boss_Dragon")]
    [InlineData("Boss_Griffin")]
    public void A_boss_is_held_in_its_signature_skill_and_in_view(string name)
    {
        using var h = new ScreenHarness(args: new() { ["showcase"] = "boss:" + name });
        Assert.True(h.Host.StepUntil(() => EngineObject.FindObjectOfType<Showcase>() is { holding: true }, 60 * 90), "no moment was held");
        UnitBoss? boss = null;
        foreach (var e in h.Battle._enemyList) if (e is UnitBoss b) boss = b;
        Assert.NotNull(boss);
        Assert.Equal(name, boss!.name);
        // The boss must still be in its signature skill at the freeze, not merely present.
        Assert.True(ShowcasePlan.InSignature(boss), "the skill is over");
        var cam = Camera.main!;
        // Half the view's width in world units: an orthographic size of 5 at an aspect of 1.6
        // gives 8.
        float half = cam.orthographicSize * cam.aspect;
        Assert.InRange(h.Battle._myUnit!.transform.position.X - cam.transform.position.X, -half, half);
        // The boss's centre may lie up to one unit past the edge, while the hero's must be within
        // the view.
        Assert.InRange(boss.transform.position.X - cam.transform.position.X, -half - 1f, half + 1f);
        Time.timeScale = 1f;
    }
}
