using Engine;

namespace vexmoor;

/// <summary>Fires a volley of arched bolts: two in its veteran skin "02", three otherwise.</summary>
public class DeathHunter : UnitEnemy
{
    public string _projectileName = "DeathHunterArrow";
    public eProjectileType _projectileType;

    private readonly HitInfo _hit = new();
    private static readonly float[] s_offsets = { 0f, -2f, 2f };

    // The skin it wears, not its template's first one: a wave's Death Hunter is always dressed in "02".
    public int ArrowCount => _spine != null && _spine.skinName == "02" ? 2 : 3;

    public override void Attack()
    {
        PlayAttackSound(1f);
        int count = ArrowCount;
        for (int i = 0; i < count; i++)
        {
            var h = _hit.FillShot(this, _projectileType, 0.4f, _tsAttackPos != null ? _tsAttackPos.position : GetPosition());
            var aim = ArcAim.Aim(this, _targetEntity, Util.GROUND_POS_Y - 0.19f, Util.GROUND_POS_Y - 0.19f);
            aim.X += s_offsets[i];
            h._endPos = aim;
            Util.FxEndPos(new Vec2(aim.X, Util.GROUND_POS_Y), 1f, 0.7f);
            ArcAim.Fire(this, _projectileName, h);
        }
    }
}
