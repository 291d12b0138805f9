using Engine;

namespace vexmoor.Tests;

public sealed class TestPanelKeyTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void F9_in_the_lobby_opens_the_test_panel_only_when_the_developer_setting_is_on(bool developer)
    {
        using var s = new ScreenHarness(args: developer ? new Dictionary<string, string> { ["developer"] = "1" } : null);
        s.CloseNotice();
        s.Host.Step(2);
        s.Host.Input.Press(Key.F9);
        s.Host.Step(3);
        Assert.Equal(developer ? Tarnwick.TestPanelScene.SceneName : Util.SCENE_BATTLE, s.Host.Context.Scenes.activeSceneName);
    }

    [Fact]
    public void The_panel_goes_back_to_the_game_and_the_lobby_comes_up_again()
    {
        using var s = new ScreenHarness(args: new Dictionary<string, string> { ["developer"] = "1" });
        s.CloseNotice();
        s.Host.Step(2);
        s.Host.Input.Press(Key.F9);
        s.Host.Step(3);
        var buttons = new List<Button>();
        EngineObject.FindObjectsOfType(buttons);
        buttons.Single(b => b.name == "BtnBackToGame").onClick.Invoke();
        Assert.True(s.Host.StepUntil(() => CvsBattle.instance is { isActiveAndEnabled: true }, 240), "the lobby never came back");
        Assert.Equal(Util.SCENE_BATTLE, s.Host.Context.Scenes.activeSceneName);
    }
}
