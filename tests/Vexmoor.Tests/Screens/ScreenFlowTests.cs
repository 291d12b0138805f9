/*
 * Checks the timed steps of the battle screen: the boss introduction, what happens when it is
 * interrupted, and the return to the lobby. Callbacks record whether a sequence reached its end,
 * and the host is stepped to either side of that moment.
 */
using Engine;

namespace vexmoor.Tests;

public sealed class ScreenFlowTests
{
    /// <summary>
    /// Time runs at half speed here, so 3.1 real seconds are only 1.55 scaled ones. An introduction
    /// on scaled time would still be running at the last checks.
    /// </summary>
    [Fact]
    public void The_boss_introduction_takes_the_controls_for_three_real_seconds()
    {
        using var h = new ScreenHarness(lang: "ko");
        h.Screen.StartGame();
        h.Host.StepSeconds(1.2f);
        Time.timeScale = 0.5f; // as the battle sets it for the introduction
        bool ended = false;
        h.Screen.ShowBossUiFx(() => ended = true, "Boss_Tauren");
        Assert.Equal("미노타우로스", h.Screen._txtBossName!.text);
        Assert.True(h.Screen._goBossIcon!.activeSelf);
        Assert.False(h.Screen._goUiRoot!.activeSelf);
        Assert.False(h.Screen._goJoyStics!.activeSelf);

        h.Host.StepSeconds(1f);
        Assert.Equal(0.7f, h.Screen._sprBgShadow!.color.a, 2);
        Assert.True(h.Screen._txtBossName.gameObject.activeSelf);
        Assert.False(ended);

        h.Host.StepSeconds(2.1f);
        Assert.True(ended);
        Assert.True(h.Screen._goUiRoot.activeSelf);
        Assert.True(h.Screen._goJoyStics.activeSelf);
        Time.timeScale = 1f;
    }

    [Fact]
    public void An_introduction_cut_off_by_switching_the_screen_off_never_ends_and_the_next_one_runs_whole()
    {
        using var h = new ScreenHarness();
        h.Screen.StartGame();
        h.Host.StepSeconds(1.2f);
        int ended = 0;
        h.Screen.ShowBossUiFx(() => ended++, "Boss_Tauren");
        h.Host.StepSeconds(1f);
        h.Screen.gameObject.SetActive(false); // stops its routines, and so its steps
        h.Host.Step();
        h.Screen.gameObject.SetActive(true);
        // With the second before the cut this makes four, so an introduction that carried on would
        // have called back by now.
        h.Host.StepSeconds(3f);
        Assert.Equal(0, ended);

        h.Screen.ShowBossUiFx(() => ended++, "Boss_Tauren");
        h.Host.StepSeconds(3.1f);
        Assert.Equal(1, ended);
        // Leaves time for the darkening to fade after the callback.
        h.Host.StepSeconds(0.5f);
        Assert.Equal(0f, h.Screen._sprBgShadow!.color.a);
    }

    [Fact]
    public void Going_back_to_the_lobby_discards_every_pending_tween()
    {
        using var h = new ScreenHarness();
        var old = h.Screen;
        int fired = 0;
        Tweens.DelayedCall(1f, () => fired++);
        h.Screen.GoLobby();
        Assert.True(h.Host.StepUntil(() => CvsBattle.instance is { isActiveAndEnabled: true } s && s != old, 120));
        // Outlasts the 1 s delay even if it had only started with the new lobby.
        h.Host.StepSeconds(1.5f);
        Assert.Equal(0, fired);
        Assert.Equal(-1, h.Data._bossMode);
    }
}
