/*
 * Runs an enemy that tries on its updates to teleport onto its target; without a Teleport it
 * behaves as a plain UnitEnemy.
 */
using Engine;

namespace vexmoor;

/// <summary>Vanishes and reappears on the hero whenever its teleport has cooled down.</summary>
public class UnitReaper : UnitEnemy
{
    public Teleport? _teleport;

    public override void StopTweens()
    {
        base.StopTweens();
        if (_teleport != null) Tweens.KillTweensOf(_teleport);
    }

    public override void ResetForReuse()
    {
        base.ResetForReuse();
        _teleport?.ResetForReuse();
    }

    protected override void UpdateEnemy()
    {
        if (_teleport is null)
        {
            base.UpdateEnemy();
            return;
        }
        // While a teleport runs, or at zero hp, the update ends here, so neither the cooldown
        // below nor the base behaviour advances.
        if (_hp <= 0 || _teleport._isTeleport) return;
        if (_targetEntity != null)
        {
            var tp = _targetEntity.GetPosition();
            if (_teleport.StartTeleport(0.6f, tp, "", null))
            {
                Util.FxEndPos(new Vec2(tp.X, tp.Y), 1.2f, 0.7f);
                Util.StartFX(tp, "FX_Reaper", 1f, 1);
            }
        }
        _teleport._coolTime += Time.deltaTime;
        base.UpdateEnemy();
    }
}
