using Engine;
using vexmoor;

namespace Vexmoor.Bench;

/// <summary>
/// Stages the bench's busy fights in the window game: the busy stage (all skills, five enemies that do not
/// die) once the battle scene has run two frames, without the lobby screen, with an Orc Champion held in its skills in turn for "orc".
/// At shutdown the last frame's vertices are written out for the drawing floor (<see cref="WindowFloor"/>).
/// </summary>
public sealed class WindowStage : EngineSystem
{
    public string kind = "";
    public string? capturePath;
    private bool _staged;
    private int _frames, _turn;
    private BossOrcChampion? _orc;
    // VEXMOOR_WINDOW_PHASES=1: which phase of the frame allocates, counted from the 600th frame, on stderr at the end.
    private PhaseAllocations? _phases;
    private int _seen, _counted;

    /// <summary>Called from the game's setup: the busy stage runs without its screen, detached once its scene is built.</summary>
    public void Prepare()
    {
        if (kind.Length > 0) Context.Scenes.sceneLoaded += _ => ScreenLink.Detached = true;
    }

    protected override void OnEndOfFrame()
    {
        if (_phases is null && Environment.GetEnvironmentVariable("VEXMOOR_WINDOW_PHASES") == "1") _phases = Context.GetSystem<PhaseAllocations>();
        if (_phases != null && ++_seen >= 600)
        {
            if (_seen == 600) _phases.Reset();
            else _counted++;
        }
        if (kind.Length == 0) return;
        // The save data switches the lobby screen on whatever the battle is told; a staged fight shows none.
        if (CvsBattle.instance is { gameObject.activeSelf: true } screen) screen.gameObject.SetActive(false);
        if (!_staged)
        {
            if (MNBattle.instance?._myUnit is null || ++_frames < 2) return;
            BusyStage.Stage(Context);
            if (kind == "orc")
            {
                BossBusyStage.AddBosses(Context, orcChampion: true, dragon: false, keepSkillsComing: false);
                _orc = EngineObject.FindObjectOfType<BossOrcChampion>();
            }
            _staged = true;
            return;
        }
        // Every 1.5 s the next skill, once the fire stones of the last have ended (as the headless bench does).
        if (_orc is null || ++_frames % 90 != 0 || _orc._isFireStone) return;
        switch (_turn++ % 3)
        {
            case 0: _orc.ShotFireStone(); break;
            case 1: _orc.MultiShot(); break;
            default: _orc.WaveAttack(); break;
        }
    }

    protected override void OnShutdown()
    {
        if (_phases != null && _counted > 0) Console.Error.WriteLine($"window allocations over {_counted} frames, {_phases.Report(_counted)}");
        if (capturePath is null) return;
        var v = Context.GetSystem<RenderSystem>().DrawList.Vertices;
        var bytes = new byte[v.Length * WindowFloor.VertexBytes];
        for (int i = 0; i < v.Length; i++) WindowFloor.Pack(v[i], bytes.AsSpan(i * WindowFloor.VertexBytes));
        File.WriteAllBytes(capturePath, bytes);
    }
}
