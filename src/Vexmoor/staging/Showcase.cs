using System.Collections;
using Engine;

namespace vexmoor;

/// <summary>
/// Stages one showcase (<see cref="ShowcasePlan"/>) in a running battle and holds the moment still for a
/// screenshot: the game's time stops once the scene reads well (enemies close to the hero, a damage number in
/// the air, no choice open). A click or Space lets the fight go on until the next such moment.
/// </summary>
public sealed class Showcase : Component
{
    public ShowcasePlan plan;

    /// <summary>Seconds of fight before the first moment is taken.</summary>
    public float warmUp = 5f;

    public bool holding { get; private set; }

    protected override void Start() => StartCoroutine(plan.isBoss ? Boss() : Fight());

    protected override void Update()
    {
        if (!holding) return;
        if (Input.GetMouseButtonDown(0) || Input.GetKeyDown(Key.Space)) Release();
    }

    private IEnumerator Fight()
    {
        MNBattle? battle;
        while ((battle = MNBattle.instance) is null || battle._enemyList.Count == 0) yield return null;
        ShowBackground(plan.background);
        if (plan.partner) battle.OnClickCopy(null);
        while (true)
        {
            float t = 0f;
            while (t < warmUp || !ReadsWell(battle))
            {
                t += Time.deltaTime;
                yield return null;
            }
            yield return HoldClean(battle, null);
            while (holding) yield return null;
        }
    }

    /// <summary>
    /// Stops time, then checks the held frame: a hit landing in the very frame of the stop flashes a body white
    /// for good, so such a frame is let go and the next tried, a few times at most.
    /// </summary>
    private IEnumerator HoldClean(MNBattle battle, UnitBoss? boss)
    {
        for (int tries = 0; tries < 12; tries++)
        {
            Hold();
            if (boss != null) Frame(battle, boss);
            yield return null;
            yield return null;
            if (!AnyFlashing(battle)) yield break;
            Release();
            for (int i = 0; i < 4; i++) yield return null;
        }
        Hold();
        if (boss != null) Frame(battle, boss);
    }

    private IEnumerator Boss()
    {
        MNBattle? battle;
        while ((battle = MNBattle.instance) is null || battle._enemyList.Count == 0) yield return null;
        ShowBackground(plan.background);
        while (true)
        {
            UnitBoss? boss = null;
            while ((boss = FindBoss(battle)) is null) yield return null;
            while (battle._stop) yield return null; // the introduction
            while (boss.IsAlive && !ShowcasePlan.InSignature(boss))
            {
                ShowcasePlan.MakeSignatureDue(boss);
                yield return null;
            }
            float t = 0f, delay = ShowcasePlan.SignatureDelay(plan.boss);
            // Past the delay, wait a little more for a frame without the boss's hit flash.
            while (boss.IsAlive && t < delay + 0.6f && (t < delay || Flashing(boss) || (battle._myUnit is { } me && Flashing(me))))
            {
                ShowcasePlan.KeepInSight(boss);
                t += Time.deltaTime;
                yield return null;
            }
            if (!boss.IsAlive || !ShowcasePlan.InSignature(boss)) continue;
            yield return HoldClean(battle, boss);
            while (holding) yield return null;
            // Let the skill run out before the next one is looked for.
            while (boss.IsAlive && ShowcasePlan.InSignature(boss)) yield return null;
        }
    }

    private readonly MaterialPropertyBlock _block = new();

    /// <summary>A white body reads as a hole in the picture: wait for a frame between hits.</summary>
    private bool AnyFlashing(MNBattle battle)
    {
        if (battle._myUnit is { } me && Flashing(me)) return true;
        foreach (var e in battle._enemyList)
            if (e != null && Flashing(e)) return true;
        return false;
    }

    private bool Flashing(UnitEntity unit)
    {
        if (unit._meshRenderer is not { } r) return false;
        r.GetPropertyBlock(_block);
        return _block.GetFloat(MaterialPropertyBlock.FillAlpha) > 0.2f;
    }

    private static UnitBoss? FindBoss(MNBattle battle)
    {
        foreach (var e in battle._enemyList)
            if (e is UnitBoss b && b.IsAlive && !b.IsDeath()) return b;
        return null;
    }

    public static void ShowBackground(int index) => OrthoParallax.instance?.SetBackground(index);

    /// <summary>Enemies near the hero, a number in the air and nothing covering the field.</summary>
    public static bool ReadsWell(MNBattle battle)
    {
        var hero = battle._myUnit;
        if (hero is null || hero.IsDeath() || battle._stop) return false;
        if (CvsBattle.instance is { } cvs && (cvs._cgSkill is { gameObject.activeSelf: true } || cvs._goLevelUp is { activeSelf: true } || cvs._goGoblin is { activeSelf: true } || cvs._cgContinue is { gameObject.activeSelf: true }))
            return false;
        float hx = hero.transform.position.X;
        int near = 0;
        foreach (var e in battle._enemyList)
            if (e != null && !e.IsDeath() && MathF.Abs(e.transform.position.X - hx) < 4f) near++;
        return near >= 2 && EngineObject.FindObjectOfType<DamageText>() != null;
    }

    private void Hold()
    {
        holding = true;
        Time.timeScale = 0f;
    }

    private Follower? _heldFollower;

    /// <summary>Swings the still camera towards the boss while keeping the hero in the picture.</summary>
    private void Frame(MNBattle battle, UnitBoss boss)
    {
        var cam = Camera.main;
        var hero = battle._myUnit;
        if (cam is null || hero is null) return;
        _heldFollower = battle._camFollower;
        if (_heldFollower != null) _heldFollower.enabled = false;
        float hx = hero.transform.position.X, bx = boss.transform.position.X;
        float room = Math.Max(0f, cam.orthographicSize * cam.aspect - 1.5f);
        float x = Math.Clamp((hx + bx) * 0.5f, hx - room, hx + room);
        var p = cam.transform.position;
        cam.transform.position = new Vec3(x, p.Y, p.Z);
    }

    private void Release()
    {
        holding = false;
        Time.timeScale = 1f;
        if (_heldFollower != null) _heldFollower.enabled = true;
        _heldFollower = null;
    }
}
