using Engine;

namespace vexmoor;

/// <summary>
/// "GriffinHunter": hops about the field in bursts of feathers, looses the six-arrow volley between hops, and
/// now and then hovers over the hero to call three thunder strikes that grow 4, 6 and 8 units wide.
/// </summary>
public class BossGriffin : UnitBoss
{
    public const float HOP_DISTANCE = 3f;
    public const float HOP_TIME = 0.5f;
    public const float LOW_Y = -0.92f;
    public const float HIGH_Y = 0.53f;
    public const string TELEPORT_FX = "FX_GriffinTeleport";

    public MultiShot1? _multiShot1;
    public Teleport? _teleport;
    public float _thunderCool;
    public float _thunderCoolMax = 10f;
    public bool _isThunder;
    public int teleportCnt;

    /// <summary>The three strikes: seconds after arrival, effect scale, next marker size (0 none), area size.</summary>
    public static readonly (float at, float fx, float marker, float area)[] Strikes =
    {
        (1f, 5f, 6f, 4f),
        (1.5f, 6f, 8f, 6f),
        (2f, 7f, 0f, 8f),
    };

    private Action? _onThunderArrive;

    /// <summary>
    /// One called strike. It is not tied to the Griffin's object: strikes already called still fall (where the
    /// Griffin hovered) after it died and its object went at the end of its death clip.
    /// </summary>
    private sealed class CalledStrike
    {
        public readonly BossGriffin griffin;
        public readonly int index;
        public Vec3 at;
        public CalledStrike(BossGriffin griffin, int index) { this.griffin = griffin; this.index = index; }
    }

    private CalledStrike[] _strikes = Array.Empty<CalledStrike>();

    private static readonly Action<object> s_strike = static o =>
    {
        var c = (CalledStrike)o;
        c.griffin.Strike(c);
    };

    protected override void Awake()
    {
        base.Awake();
        teleportCnt = 0;
        _onThunderArrive = ThunderArrive;
        _strikes = new CalledStrike[Strikes.Length];
        for (int i = 0; i < _strikes.Length; i++) _strikes[i] = new CalledStrike(this, i);
    }

    protected override void UpdateEnemy()
    {
        if (_hp <= 0 || _isThunder || (_teleport != null && _teleport._isTeleport)) return;
        if (_thunderCool >= _thunderCoolMax)
        {
            Thunder();
            return;
        }
        float dt = Time.deltaTime;
        _thunderCool += dt;
        if (_teleport != null) _teleport._coolTime += dt;
        var p = GetPosition();
        bool heroRight = _targetEntity != null && _targetEntity.GetPosition().X > p.X;
        float x = heroRight ? p.X + HOP_DISTANCE : p.X - HOP_DISTANCE;
        float y = teleportCnt % 2 == 0 ? LOW_Y : Random.Range(LOW_Y, HIGH_Y);
        if (_teleport != null && _teleport.StartTeleport(HOP_TIME, new Vec3(x, y, p.Z), TELEPORT_FX, null))
        {
            teleportCnt++;
            return;
        }
        base.UpdateEnemy();
    }

    /// <summary>Hovers over the hero, then three strikes centred on the Griffin 1, 1.5 and 2 s after it arrives.</summary>
    public void Thunder()
    {
        _isThunder = true;
        if (_teleport != null) _teleport._coolTime = _teleport._coolTimeMax;
        SetAnimation(eState.Idle, true);
        var p = GetPosition();
        float tx = _targetEntity?.GetPosition().X ?? p.X;
        if (_teleport is null || !_teleport.StartTeleport(HOP_TIME, new Vec3(tx, HIGH_Y, p.Z), TELEPORT_FX, _onThunderArrive))
        {
            // Without a teleport the Griffin calls the thunder where it stands.
            SetPosition(new Vec3(tx, HIGH_Y, p.Z));
            ThunderArrive();
        }
    }

    private void ThunderArrive()
    {
        var p = GetPosition();
        Util.FxEndPos(new Vec2(p.X, Util.GROUND_POS_Y), 0.9f, 4f);
        // No target: the strikes outlive the Griffin's object; a scene reload kills them with every tween.
        for (int i = 0; i < _strikes.Length; i++)
        {
            _strikes[i].at = p;
            Tweens.DelayedCall(Strikes[i].at, _strikes[i], s_strike);
        }
    }

    private void Strike(CalledStrike called)
    {
        int i = called.index;
        var s = Strikes[i];
        bool here = IsAlive;
        var p = here ? GetPosition() : called.at;
        BossLink.PlaySingleEff("FxBoom", 1f);
        // The Griffin steps its own shake; once its object is gone the battle runs one for it.
        if (here) EarthQuake();
        else MNBattle.instance?.StartCoroutine(Util.NewEarthQuake(0.1f, 0f, 0.1f));
        Util.StartFX(p, "FX_GriffinSkill", s.fx, 1);
        if (s.marker > 0f) Util.FxEndPos(new Vec2(p.X, Util.GROUND_POS_Y), 0.4f, s.marker);
        Util.OnColliderAttack(this, new Vec2(s.area, s.area), p);
        if (i < Strikes.Length - 1) return;
        _thunderCool = 0f;
        _isThunder = false;
        _thunderCoolMax = Random.Range(7f, 14f);
    }

    public override void Attack()
    {
        if (_hp <= 0) return;
        PlayAttackSound(1f);
        _multiShot1?.Attack(-1.34f);
    }
}
