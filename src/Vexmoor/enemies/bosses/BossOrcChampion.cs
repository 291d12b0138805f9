/*
 * Counts up a cooldown in UpdateEnemy and resolves each swing in Attack, which sends a volley and
 * a wave outside fire-stone mode, and showers or a single wave inside it. ShotFireStone opens the
 * mode by setting _isFireStone and widening the attack range; the fifth Attack within it restores
 * range and speed and zeroes the counters. Stones and waves are taken from the object pool, so a
 * missing pool entry costs only the effect.
 */
using Engine;

namespace vexmoor;

/// <summary>
/// "OrcWarrior": every attack looses a six-arrow volley and a ground wave; every few seconds it calls
/// fire-stone mode, five rapid attacks (stone shower, shower, shower, wave, shower) with the hero always in reach.
/// </summary>
public class BossOrcChampion : UnitBoss
{
    public const float RANGE_WIDTH = 9f;
    public const float FIRE_RANGE_WIDTH = 30f;
    public const float FIRE_ATTACK_SPEED = 4f;
    public const int FIRE_ATTACKS = 5;
    public const int FIRE_WAVE_ATTACK = 3;
    public const float WAVE_TIME = 3f;
    public const float STONE_TOP_Y = 9f;

    public int _fireStoneCnt;
    public int _fireStoneCntMax = 12;
    public float _stoneRange = 2f;
    public float _stoneCool;
    public float _stoneCoolMax = 12f;
    public bool _isFireStone;
    public int _stoneAttackCnt;
    public MultiShot1? _multiShot;
    public Transform? _tsFxPos;

    protected override void Awake()
    {
        base.Awake();
        _fireStoneCntMax = 12;
        _stoneRange = 2f;
        _stoneCool = 0f;
        _stoneCoolMax = 12f;
    }

    protected override void UpdateEnemy()
    {
        if (_hp <= 0) return;
        if (_stoneCool >= _stoneCoolMax) ShotFireStone();
        if (_isFireStone)
        {
            // Written again each frame, because AngerMode, run by the base step, can put
            // _attackSpeed back to _tempAttackSpeed in the middle of the mode.
            _attackSpeed = FIRE_ATTACK_SPEED;
            TargetLookDirection();
        }
        else _stoneCool += Time.deltaTime;
        base.UpdateEnemy();
    }

    public void ShotFireStone()
    {
        // _stoneCool stays at its maximum until the mode ends, so UpdateEnemy keeps calling this;
        // the guard lets only the first call play the sound and widen the range.
        if (_isFireStone) return;
        _attackRangeColl?.SetColliderSizeX(FIRE_RANGE_WIDTH);
        _isFireStone = true;
        BossLink.PlaySingleEff("OrcSkill", 1f);
    }

    public override void Attack()
    {
        if (_hp <= 0) return;
        var at = _tsFxPos != null ? _tsFxPos.position : GetPosition();
        Util.StartFX(at, "FX_TaurenGround", 1f, 1);
        EarthQuake();
        if (!_isFireStone)
        {
            BossLink.PlaySingleEff("ground_attack2", 0.6f);
            MultiShot();
            WaveAttack();
            return;
        }
        // The count starts at 0: values 0, 1, 2 and 4 are showers, 3 is the wave, and reaching 5
        // ends the mode.
        if (_stoneAttackCnt == FIRE_WAVE_ATTACK)
        {
            WaveAttack();
            BossLink.PlaySingleEff("ground_attack", 1f);
        }
        else
        {
            BossLink.PlaySingleEff("ground_attack2", 0.6f);
            for (int i = 0; i < _fireStoneCntMax; i++) FireStone();
        }
        _fireStoneCnt = 0;
        _stoneAttackCnt++;
        if (_stoneAttackCnt < FIRE_ATTACKS) return;
        _attackRangeColl?.SetColliderSizeX(RANGE_WIDTH);
        _isFireStone = false;
        _stoneAttackCnt = 0;
        _stoneCool = 0f;
        _attackSpeed = _tempAttackSpeed;
    }

    /// <summary>One stone of the shower, a random step further from the left edge than the last, with its own fall time.</summary>
    public void FireStone()
    {
        _stoneRange = Random.Range(2f, 5f);
        float duration = Random.Range(0.8f, 3.1f);
        float left = MNBattle.instance?._endPosLeft ?? -9f;
        // The step is redrawn for each stone and multiplied by its index: from a left edge of -9,
        // stone 0 falls at -9 and stone 3 between -3 and 6.
        float x = left + _stoneRange * _fireStoneCnt;
        var go = MNObjectPool.instance?.PopFromPool(FireStoneShower.POOL_NAME);
        _fireStoneCnt++;
        if (go is null) return;
        // A stone returns to the pool shrunk to zero, so its size must be restored before it is
        // used again.
        go.transform.localScale = Vec3.One;
        var stone = go.GetComponent<FireStoneShower>();
        if (stone is null)
        {
            Debug.LogError("The pool entry '" + FireStoneShower.POOL_NAME + "' has no FireStoneShower component.");
            return;
        }
        stone.StartAttack(this, new Vec2(x, STONE_TOP_Y), new Vec2(x, Util.GROUND_POS_Y), duration);
    }

    public void MultiShot() => _multiShot?.Attack(Util.GROUND_POS_Y - 0.2f);

    public void WaveAttack() => BossTauren.SendWave(this, WAVE_TIME);
}
