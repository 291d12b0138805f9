using Engine;
using Engine.RaylibHost;

namespace vexmoor;

/// <summary>
/// Every command-line switch of the game, in one table: the window host's, then the game's and the
/// toolkit's. A switch not in this table is refused at start (exit code 2) with the closest known one named,
/// so a new switch is one line here (or a call of <see cref="SwitchTable.Add"/> from its own layer, made in
/// <see cref="Create"/>). Values land in <see cref="HostOptions.Args"/> under the name without dashes.
/// </summary>
public static class GameSwitches
{
    public static SwitchTable Create()
    {
        var t = HostArguments.AddTo(new SwitchTable());
        t.Add(AutoPlay.Switch, null, "a bot plays: walks, attacks, dodges, picks skills, continues once (always so with --headless)", SwitchModes.Both);
        t.Add(AutoPlay.RunsSwitch, "N", "battles to play (autoplay) before quitting; with --headless, battles to run", SwitchModes.Both);
        t.Add(AutoPlay.FrameTimesSwitch, "FILE", "record frame times into FILE");
        t.Add("uncapped", null, "no frame-rate cap (benchmarks)");
        t.Add("demo", "MODE", "stage a screen for a screenshot (lobby, fight, skillchoice, goblin, continue, pause, settings, summary, gembox, gemsheet)");
        t.Add(ShowcaseContent.Switch, "NAME", "hold a fight on a background (bg0..bg3) or a boss in its signature skill (boss:<template name>)");
        t.Add("boss-demo", "NAME", "start the first battle with this boss");
        t.Add("boss-skill", "NAME", "the boss's skill to show with --boss-demo (kill: it falls at once)");
        t.Add("lang-test", "1", "show English even on a Korean system");
        t.Add("developer", "1", "the developer test panel's key works in this run");
        t.Add("panel-view", "NAME", "open the test panel's view of this menu label");
        t.Add("panel-press", "A,B", "press these buttons of the test panel");
        t.Add(OnlineStart.SwitchServer, "URL", "sign in with the game server at URL instead of the in-process reference server");
        t.Add(OnlineStart.SwitchOffline, null, "no game server: the intro's requests get no answer and the game plays offline");
        AutoPlayRunner.AddTo(t);
        return t;
    }
}
