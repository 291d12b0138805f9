using Engine;

namespace vexmoor;

/// <summary>
/// Base of the five bosses: a one-time anger mode at 40 % hit points, and on death the gem drop and, after a
/// boss challenge, the way back to the lobby. Skills that move the boss over time are stepped in
/// <see cref="StepSkills"/>, which runs every frame, also after death, so a move under way always ends.
/// </summary>
public class UnitBoss : UnitEnemy
{
    public const double ANGER_RATIO = 0.4;
    public const float ANGER_MOVE_SPEED = 3f;
    public const float ANGER_ATTACK_SPEED_BONUS = 0.75f;
    public const float LOBBY_DELAY = 1.5f;
    public const float GEM_POPUP_SCALE = 1.5f;

    public GameObject? _goAngerModeFx;
    public string _projectileName = "";
    public eProjectileType _projectileType;
    public GameObject? _goFxGround;
    public bool _isAngerMode;

    /// <summary>Gems of the last death that went into the bag, and those the full bag turned away.</summary>
    public int _gemsKept;
    public int _gemsLost;

    protected readonly BossQuake _quake = new();
    /// <summary>The record the boss's shots are started with; each shot copies it.</summary>
    protected readonly HitInfo _shotHit = new();

    private static readonly Action<object> s_goLobby = static _ => BossLink.GoLobby();

    protected override void Awake()
    {
        base.Awake();
        _isAngerMode = false;
        _goAngerModeFx?.SetActive(false);
    }

    protected override void UpdateUnit()
    {
        float dt = Time.deltaTime;
        _quake.Step(dt);
        StepSkills(dt);
        base.UpdateUnit();
    }

    /// <summary>Timed motions of the boss's skills (jumps, hidden moves), stepped before the per-frame step.</summary>
    protected virtual void StepSkills(float dt) { }

    /// <summary>The boss's per-frame step: the anger check, then the enemy's chase and attack.</summary>
    protected override void UpdateEnemy()
    {
        AngerMode();
        base.UpdateEnemy();
    }

    /// <summary>Once, the first time hit points fall to 40 % of the maximum: faster for good, with a red aura.</summary>
    public void AngerMode()
    {
        if (_isAngerMode || _maxHp <= 0) return;
        if ((double)_hp / _maxHp > ANGER_RATIO) return;
        _goAngerModeFx?.SetActive(true);
        _isAngerMode = true;
        _moveSpeed = ANGER_MOVE_SPEED;
        _moveSpeedtemp = ANGER_MOVE_SPEED;
        _tempAttackSpeed += ANGER_ATTACK_SPEED_BONUS;
        _attackSpeed = _tempAttackSpeed;
    }

    public override void Death()
    {
        var p = GetPosition();
        BossLink.BossFell(new Vec3(p.X, p.Y + 1.2f, p.Z));
        DropGems();
        // Tied to the battle: the boss itself is gone once its death clip ends.
        if (BossLink.BossMode() != -1) Tweens.DelayedCall(LOBBY_DELAY, this, s_goLobby).SetTarget(MNBattle.instance);
        _goFxGround?.SetActive(false);
        SetAnimation(eState.Death, false);
    }

    private void DropGems()
    {
        int mode = BossLink.BossMode();
        int stage = BossLink.StageNo();
        int count = GemDrop.Count(stage, mode);
        _gemsKept = 0;
        _gemsLost = 0;
        var at = GetPosition();
        for (int i = 0; i < count; i++)
        {
            var (rate, color) = GemDrop.Roll(stage, mode);
            var gem = new Item { _rate = rate, _color = color, _noti = true };
            // A gem that does not fit into the bag is lost without a word.
            if (!BossLink.AddGem(gem))
            {
                _gemsLost++;
                continue;
            }
            _gemsKept++;
            BossLink.ShowGem(at, gem);
        }
    }

    /// <summary>The short camera shake of a heavy blow.</summary>
    public void EarthQuake() => _quake.Start(0.1f, 0f, 0.1f);

    public bool IsQuaking => _quake.IsShaking;

    public Vec3 AttackPoint => _tsAttackPos != null ? _tsAttackPos.position : GetPosition();

    /// <summary>2D distance to the target; infinite without one.</summary>
    public float TargetDistance()
    {
        if (_targetEntity is null) return float.PositiveInfinity;
        var a = GetPosition();
        var b = _targetEntity.GetPosition();
        return Vec2.Distance(new Vec2(a.X, a.Y), new Vec2(b.X, b.Y));
    }

    /// <summary>Fills <see cref="_shotHit"/> as a shot of the boss from its attack point.</summary>
    protected HitInfo ShotRecord(float projectileScale) => _shotHit.FillShot(this, _projectileType, projectileScale, AttackPoint);

    /// <summary>Seconds an arched shot from the boss to <paramref name="end"/> flies.</summary>
    protected static float FlightTime(Vec3 from, Vec3 end, Projectile? shot) =>
        Vec2.Distance(new Vec2(from.X, from.Y), new Vec2(end.X, end.Y)) * (shot?._moveSpeed ?? 0f);
}
