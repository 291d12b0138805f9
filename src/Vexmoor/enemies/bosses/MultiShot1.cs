/*
 * Aims once per volley, then fires each arrow through ArcAim with a landing marker timed to its
 * flight.
 */
using Engine;

namespace vexmoor;

/// <summary>The six-arrow volley of a boss: arched shots 4 units apart around the aim point, each with its marker.</summary>
public sealed class MultiShot1 : Component
{
    public UnitBoss? _unitEntity;

    public const int FIRST = -2;
    public const int LAST = 3;
    public const float SPACING = 4f;

    private readonly HitInfo _hit = new();

    public void Attack(float endPosY)
    {
        var boss = _unitEntity;
        if (boss is null) return;
        var start = boss.AttackPoint;
        var aim = ArcAim.Aim(boss, boss._targetEntity, endPosY, endPosY);
        // The offsets run from -8 to 12, so an aim at 5 gives landings at -3, 1, 5, 9, 13 and 17.
        for (int i = FIRST; i <= LAST; i++)
        {
            var h = _hit.FillShot(boss, boss._projectileType, 0.5f, start);
            var end = new Vec3(aim.X + SPACING * i, endPosY, aim.Z);
            h._endPos = end;
            var shot = ArcAim.Fire(boss, boss._projectileName, h);
            // _moveSpeed acts as seconds per unit: 10 units at 0.1 take 1 s. Without a shot the
            // marker lasts 0.2 s.
            float flight = Vec2.Distance(new Vec2(start.X, start.Y), new Vec2(end.X, end.Y)) * (shot?._moveSpeed ?? 0f);
            Util.FxEndPos(new Vec2(end.X, Util.GROUND_POS_Y), flight + 0.2f, 0.7f);
        }
    }
}
