/*
 * Drives a dragon boss that alternates between attacking and vanishing into a bat swarm.
 * UpdateEnemy runs both cooldowns and starts the bat move, while the black hole is opened from
 * Attack, where it takes the place of one fireball fan. Delayed calls finish both skills:
 * BatArrive brings the dragon back and CloseBlackHole ends the pull. _isMoveBat blocks updates and
 * attacks in between.
 */
using Engine;

namespace vexmoor;

/// <summary>
/// "DeathDragon": bursts into a swarm of bats to reappear a few units on (on the ground or in the air by
/// turns), breathes a fan of five fireballs, and every ten seconds opens a black hole that drags the hero in.
/// </summary>
public class BossDragon : UnitBoss
{
    public const string BLACK_HOLE_POOL_NAME = "BlkackHole";
    public const float BAT_MOVE_TIME = 0.9f;
    public const float BAT_HIDDEN_TIME = 1.2f;
    public const float BLACK_HOLE_Y = 1.2f;
    public const float BLACK_HOLE_TIME = 3f;
    public const float BLACK_HOLE_PULL = 0.05f;
    public const float BLACK_HOLE_FX_SIZE = 6f;
    public const float GROUND_Y = -1.5f;

    public float _moveBatCool;
    public float _moveBatCoolMax = 3f;
    public float _blackHoleCool;
    public float _blackHoleCoolMax = 10f;
    public bool _isMoveBat;
    public bool _isBlackHole;
    public int _moveBatCnt;
    public Transform? _tsBlackHole;

    private Vec3 _batDestination;
    private Projectile? _blackHole;
    /// <summary>
    /// One record is refilled for every black hole, so a new hole overwrites the data of the one
    /// before.
    /// </summary>
    private readonly HitInfo _holeHit = new();

    private static readonly Action<object> s_batArrive = static o => ((BossDragon)o).BatArrive();
    private static readonly Action<object> s_closeHole = static o => ((BossDragon)o).CloseBlackHole();

    protected override void Awake()
    {
        base.Awake();
        _moveBatCoolMax = 3f;
        _blackHoleCoolMax = 10f;
        _isMoveBat = false;
        _moveBatCnt = 0;
        _tsBlackHole = null;
        _dashCoolTime = 0f;
        _dashMaxCoolTime = 5f;
    }

    protected override void UpdateEnemy()
    {
        if (_hp <= 0) return;
        // Runs before the early return below, so the hero is still dragged while the dragon dashes
        // or is away as bats.
        PullTarget();
        if (_isDash || _isMoveBat) return;
        if (_moveBatCool >= _moveBatCoolMax && !Util.IsAttackState(_myState))
        {
            MoveBat();
            return;
        }
        float dt = Time.deltaTime;
        _blackHoleCool += dt;
        _moveBatCool += dt;
        base.UpdateEnemy();
    }

    /// <summary>While the hole is open the target slides 0.05 towards it every frame.</summary>
    private void PullTarget()
    {
        if (!_isBlackHole || _tsBlackHole is null || _targetEntity is null) return;
        var t = _targetEntity.transform;
        var p = t.position;
        float hx = _tsBlackHole.position.X;
        t.position = new Vec3(p.X + (p.X > hx ? -BLACK_HOLE_PULL : BLACK_HOLE_PULL), p.Y, p.Z);
    }

    public void MoveBat()
    {
        SetAnimation(eState.Move, true);
        _isMoveBat = true;
        _moveBatCool = 0f;
        var pos = GetPosition();
        // The type needs its namespace here because the method of the same name hides it inside
        // this class.
        var go = MNObjectPool.instance?.PopFromPool(vexmoor.MoveBat.POOL_NAME);
        if (go != null) go.transform.localScale = Vec3.One;
        Util.StartFX(new Vec3(pos.X, pos.Y + 1.5f, 0f), "FX_DragonHide", 1f, 1);
        int facing = GetDirection();
        float x = pos.X + facing * Random.Range(2f, 4f);
        // Even counts land on the ground and odd ones at a random height, so the first move ends
        // at -1.5 and the second between -1.22 and 0.53.
        float y = _moveBatCnt % 2 == 0 ? GROUND_Y : Random.Range(-1.22f, 0.53f);
        _batDestination = new Vec3(x, y, 0f);
        go?.GetComponent<vexmoor.MoveBat>()?.StartMove(new Vec2(pos.X, pos.Y), new Vec2(x, y), BAT_MOVE_TIME, facing);
        // The start position was copied into pos earlier; from here on GetPosition would give the
        // hiding place. The swarm flies for 0.9 s and the dragon returns after 1.2 s, so the bats
        // are given time to arrive first.
        SetPosition(Teleport.HiddenPos);
        _moveBatCnt++;
        Tweens.DelayedCall(BAT_HIDDEN_TIME, this, s_batArrive).SetTarget(this);
    }

    private void BatArrive()
    {
        // A dragon that is no longer alive is not brought back to the field.
        if (!IsAlive) return;
        SetPosition(_batDestination);
        _isMoveBat = false;
        Util.StartFX(new Vec3(_batDestination.X, _batDestination.Y + 1.5f, 0f), "FX_DragonHide", 1f, 1);
    }

    public void BlackHole()
    {
        BossLink.PlaySingleEff("FxBoom", 1f);
        _isBlackHole = true;
        var pos = GetPosition();
        var h = _holeHit.FillShot(this, eProjectileType.Loop, 0f, new Vec3(pos.X, BLACK_HOLE_Y, 0f));
        h._fxSize = BLACK_HOLE_FX_SIZE;
        var go = MNObjectPool.instance?.PopFromPool(BLACK_HOLE_POOL_NAME);
        // If the pool yields nothing, _tsBlackHole is left unset and PullTarget does nothing,
        // though the flag is set until the timed close.
        if (go != null)
        {
            go.transform.localScale = Vec3.One;
            go.transform.position = new Vec3(pos.X, BLACK_HOLE_Y, 0f);
            _blackHole = go.GetComponent<Projectile>();
            _blackHole?.Init(this, h, null);
            _tsBlackHole = go.transform;
        }
        // Tied to the battle, not the Dragon: the hole closes even after the Dragon is gone.
        Tweens.DelayedCall(BLACK_HOLE_TIME, this, s_closeHole).SetTarget(MNBattle.instance);
    }

    private void CloseBlackHole()
    {
        _tsBlackHole = null;
        _isBlackHole = false;
        // The fields are cleared before the early return, so the pull ends even when the hole
        // object is already gone.
        var hole = _blackHole;
        _blackHole = null;
        if (hole is null || !hole.IsAlive) return;
        hole.RemoveObject();
        hole.HitEffect();
    }

    public override void Attack()
    {
        if (_hp <= 0 || _isMoveBat) return;
        if (_blackHoleCool >= _blackHoleCoolMax)
        {
            BlackHole();
            _blackHoleCool = 0f;
            return;
        }
        PlayAttackSound(1f);
        // Five shots land at -2.5, 0, 2.5, 5 and 7.5 from the aimed x. The shift is in world units
        // and does not depend on which way the dragon faces.
        for (int i = -1; i <= 3; i++)
        {
            var h = ShotRecord(0.5f);
            var end = ArcAim.Aim(this, _targetEntity, -1.34f, -1.35f);
            end.X += 2.5f * i;
            h._endPos = end;
            var shot = ArcAim.Fire(this, _projectileName, h);
            Util.FxEndPos(new Vec2(end.X, Util.GROUND_POS_Y), FlightTime(GetPosition(), end, shot), 1f);
        }
    }
}
