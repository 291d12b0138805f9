/*
 * Checks the way into the test panel and back: F9 in the lobby opens it only with the developer
 * setting, its button returns to the game, and it can also be the first scene. The first two tests
 * play through a screen harness and close the notice before pressing F9; the last sets up a bare
 * host itself.
 */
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
        // The lobby belongs to the battle scene, so without the setting the scene name must not
        // change.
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
        // Single fails unless exactly one button has this name. Its click event is raised
        // directly, without a pointer.
        buttons.Single(b => b.name == "BtnBackToGame").onClick.Invoke();
        // The instance may be null or inactive while the scene loads, so the test waits for an
        // active one, for 240 steps at most.
        Assert.True(s.Host.StepUntil(() => CvsBattle.instance is { isActiveAndEnabled: true }, 240), "the lobby never came back");
        Assert.Equal(Util.SCENE_BATTLE, s.Host.Context.Scenes.activeSceneName);
    }

    [Fact]
    public void The_panel_as_first_scene_applies_the_chosen_game_server_and_says_so_in_its_log()
    {
        using var dir = new TempDir();
        var options = new HostOptions { Seed = 1, DataDir = dir.Path, Language = "en" };
        // The server goes in as a start argument, so it has to be set before the host starts.
        options.Args[OnlineStart.SwitchServer] = "http://127.0.0.1:9";
        using var host = HeadlessHost.Start(options);
        host.Setup(VexmoorGame.Setup);
        // Comes before the scene is loaded, so the choice is made when the panel starts.
        OnlineStart.Choose(host.Context, null);
        host.LoadScene(Tarnwick.TestPanelScene.SceneName);
        host.Step(3);
        // The log line alone would not tell which server was applied; the address below does.
        Assert.Contains("Game server ready.", Tarnwick.GSLogView.Instance.LogText);
        Assert.Equal("http://127.0.0.1:9", Tarnwick.GameServerInfo.Instance.GetServerAddress());
    }
}
