using Engine;
using vexmoor;

namespace Vexmoor.Tests.Battle;

/// <summary>
/// Plays a whole normal battle through the real screen, as a new player without gems would: it stands and
/// lets the hero attack, takes the first skill offered and the first bonus, and gives up at the first death.
/// </summary>
internal static class BattleBot
{
    public readonly record struct Run(int stage, int level, float seconds);

    public static Run Play(int seed, float maxSeconds = 1500f)
    {
        string dir = Path.Combine(Path.GetTempPath(), "vexmoor-bot-" + Guid.NewGuid().ToString("N"));
        using var host = VexmoorGame.StartHeadless(new HostOptions { Seed = seed, DataDir = dir });
        try
        {
            Assert.True(host.StepUntil(() => CvsBattle.instance is { isActiveAndEnabled: true }, 120), "the lobby never came up");
            var cvs = CvsBattle.instance!;
            if (cvs._goNotice is { activeSelf: true } notice) notice.SetActive(false);
            cvs.StartGame();
            var battle = MNBattle.instance!;
            var hero = battle._myUnit!;
            int frames = (int)(maxSeconds * 60f);
            for (int f = 0; f < frames; f++)
            {
                host.Step();
                if (hero._hp <= 0) break;
                if (f % 10 != 0) continue;
                if (cvs.OfferedButtons.Count > 0 && cvs.OfferedButtons[0].activeInHierarchy)
                    cvs.OfferedButtons[0].GetComponent<Button>()?.onClick.Invoke();
                else if (cvs._goblinAction != null)
                    foreach (var b in cvs._bonusBtn)
                        if (b.activeInHierarchy) { b.GetComponent<Button>()?.onClick.Invoke(); break; }
            }
            return new Run(battle._stageNo, battle.lv, host.Context.Time.time);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
