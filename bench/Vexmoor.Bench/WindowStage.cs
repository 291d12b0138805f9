using Engine;
using vexmoor;

namespace Vexmoor.Bench;

/// <summary>
/// Stages the bench's busy fights in the window game: the busy stage (all skills, five enemies that do not
/// die) once the battle scene has run two frames, with an Orc Champion held in its skills in turn for "orc".
/// At shutdown the last frame's vertices are written out for the drawing floor (<see cref="WindowFloor"/>).
/// </summary>
public sealed class WindowStage : EngineSystem
{
    public string kind = "";
    public string? capturePath;
    private bool _staged;
    private int _frames, _turn;
    private BossOrcChampion? _orc;

    /// <summary>Called from the game's setup, before the first scene loads: the busy stage runs without its screen.</summary>
    public void Prepare()
    {
        if (kind.Length > 0) ScreenLink.Detached = true;
    }

    protected override void OnEndOfFrame()
    {
        if (kind.Length == 0) return;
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
        if (capturePath is null) return;
        var v = Context.GetSystem<RenderSystem>().DrawList.Vertices;
        var bytes = new byte[v.Length * WindowFloor.VertexBytes];
        for (int i = 0; i < v.Length; i++) WindowFloor.Pack(v[i], bytes.AsSpan(i * WindowFloor.VertexBytes));
        File.WriteAllBytes(capturePath, bytes);
    }
}
