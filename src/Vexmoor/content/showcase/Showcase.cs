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

    protected override void Start() => StartCoroutine(Fight());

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
        while (true)
        {
            float t = 0f;
            while (t < warmUp || !ReadsWell(battle))
            {
                t += Time.deltaTime;
                yield return null;
            }
            Hold();
            while (holding) yield return null;
        }
    }

    public static void ShowBackground(int index) => OrthoParallax.instance?.SetBackground(index);

    /// <summary>Enemies near the hero, a number in the air and nothing covering the field.</summary>
    public static bool ReadsWell(MNBattle battle)
    {
        var hero = battle._myUnit;
        if (hero is null || hero.IsDeath() || battle._stop) return false;
        if (CvsBattle.instance is { } cvs && (cvs._cgSkill is { gameObject.activeSelf: true } || cvs._goLevelUp is { activeSelf: true } || cvs._goGoblin is { activeSelf: true }))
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

    private void Release()
    {
        holding = false;
        Time.timeScale = 1f;
    }
}
