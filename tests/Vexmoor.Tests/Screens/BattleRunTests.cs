using Engine;

namespace vexmoor.Tests;

/// <summary>A whole battle played through the screen's own buttons, with scripted walking.</summary>
public sealed class BattleRunTests
{
    private const int FrameBudget = 60 * 60 * 12;

    [Fact]
    public void A_battle_from_the_lobby_to_stage_six_two_deaths_one_continue_and_back()
    {
        // A seed on which the scripted walk reaches stage 6 with hit points to spare.
        using var h = new ScreenHarness(seed: 3);
        h.CloseNotice();
        var firstScreen = h.Screen;
        h.Tap(h.Find("Lobby/BtnBattle"));

        int skillPicks = 0, goblinPicks = 0;
        int frames = 0;
        // Until stage 6 has begun on the screen, with a goblin's choice on the way.
        while (!h.Screen._txtStage!.text.StartsWith("<color=#FDA91A>6</color>/50", StringComparison.Ordinal) || goblinPicks == 0)
        {
            Assert.True(frames++ < FrameBudget, $"stuck at stage {h.Battle._stageNo} (picks {skillPicks}, goblin {goblinPicks})");
            if (PickOffered(h, h.Screen._goGoblin)) { goblinPicks++; continue; }
            if (PickOffered(h, h.Screen._cgSkill?.gameObject)) { skillPicks++; continue; }
            Walk(h);
            h.Host.Step();
        }
        h.Host.Input.ReleaseAll();
        Assert.True(skillPicks >= 2, $"only {skillPicks} skill picks");
        Assert.Equal(6, h.Battle._stageNo);

        // First death: the continue popup stops the battle; continue through its button.
        var popup = h.Screen._continuePopup!.GetComponent<PopupContinue>()!;
        Assert.True(DieAndWaitForPopup(h, popup), "no continue popup after the first death");
        Assert.Equal(0f, Time.timeScale);
        h.Host.StepSeconds(0.6f);
        h.Tap(popup.transform.Find("Content/BtnContinue")!.gameObject);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(h.Battle._myUnit!._maxHp, h.Battle._myUnit._hp);
        int reached = h.Battle._stageNo;

        // Second death: straight back to the lobby, which is a fresh scene with the best stage kept.
        h.Host.StepSeconds(3.5f); // past the continue's invulnerability
        var hero2 = h.Battle._myUnit!;
        hero2._hp = 1;
        bool back = h.Host.StepUntil(() => CvsBattle.instance is { isActiveAndEnabled: true } s && s != firstScreen, 60 * 120);
        Assert.True(back, "the second death did not return to the lobby");
        h.Host.Step(3);
        Assert.True(h.Screen._cgLobby!.gameObject.activeSelf);
        Assert.True(PlayerPrefs.GetInt("_bestStage", 0) >= Math.Max(6, reached - 1));
        Assert.Equal($"Best Stage : <color=#FDA91A>{h.Data._bestStage}</color>", h.Screen._txtBaseStage!.text);
        Assert.Equal(1f, Time.timeScale);
    }

    private static bool DieAndWaitForPopup(ScreenHarness h, PopupContinue popup)
    {
        h.Battle._myUnit!._hp = 1;
        return h.Host.StepUntil(() => popup.gameObject.activeInHierarchy, 60 * 120);
    }

    /// <summary>Taps the first card of an open choice; false when none is open.</summary>
    private static bool PickOffered(ScreenHarness h, GameObject? panel)
    {
        if (panel is null || !panel.activeInHierarchy) return false;
        var offered = h.Screen.OfferedButtons;
        if (offered.Count == 0 || !offered[0].activeInHierarchy) return false;
        // Let the panel fade in before the finger lands.
        h.Host.StepSeconds(0.6f);
        h.Tap(offered[0]);
        return true;
    }

    /// <summary>Walks toward the nearest enemy while it is far, and stands (attacks) once it is close.</summary>
    private static void Walk(ScreenHarness h)
    {
        var hero = h.Battle._myUnit!;
        UnitEntity? nearest = null;
        float best = float.MaxValue;
        foreach (var e in h.Battle._enemyList)
        {
            if (e._hp <= 0) continue;
            float d = MathF.Abs(e.transform.position.X - hero.transform.position.X);
            if (d < best) { best = d; nearest = e; }
        }
        h.Host.Input.Release(Key.A);
        h.Host.Input.Release(Key.D);
        if (nearest is null || best < 4f) return;
        h.Host.Input.Hold(nearest.transform.position.X > hero.transform.position.X ? Key.D : Key.A);
    }
}
