using Engine;

namespace vexmoor;

/// <summary>
/// A unit's own feedback, read from its state each frame: red sparks when the hero is hurt, a burst of
/// its colour when it dies (the body's clip fades it meanwhile), and a streak while it dashes. Only looks;
/// the unit's rules are untouched.
/// </summary>
public sealed class UnitFx : Component
{
    public UnitEntity? unit;
    public ParticleBurst? hitBurst;
    public ParticleBurst? deathBurst;
    public TrailRenderer? dashTrail;

    private int _lastHp = int.MinValue;
    private bool _dead;

    protected override void OnEnable()
    {
        _lastHp = unit?._hp ?? 0;
        _dead = unit?.IsDeath() ?? false;
        dashTrail?.Clear();
        // A copy back from the wave pool brings no sparks of its last life.
        hitBurst?.Clear();
        deathBurst?.Clear();
    }

    protected override void LateUpdate()
    {
        if (unit is null) return;
        int hp = unit._hp;
        bool dead = unit.IsDeath();
        if (hp < _lastHp && hitBurst != null) hitBurst.Play();
        if (dead && !_dead) deathBurst?.Play();
        _lastHp = hp;
        _dead = dead;
        if (dashTrail != null) dashTrail.emitting = unit._isDash && !dead;
    }

    /// <summary>Adds the feedback to a unit built from <paramref name="height"/> and its accent colour.</summary>
    public static UnitFx Attach(GameObject go, UnitEntity unit, float height, Color accent, bool hero)
    {
        var fx = go.AddComponent<UnitFx>();
        fx.unit = unit;
        if (hero)
        {
            var hit = Child(go, "HitSparks", height * 0.55f).AddComponent<ParticleBurst>();
            hit.count = 8;
            hit.lifetime = 0.3f;
            hit.speedMin = 2f;
            hit.speedMax = 4.5f;
            hit.gravity = 8f;
            hit.emitRadius = 0.15f;
            hit.startSize = 0.09f;
            hit.endSize = 0f;
            hit.startColor = Color.Hex("#FF6B57");
            hit.endColor = Color.Hex("#E0463A").WithAlpha(0f);
            hit.maxParticles = 24;
            hit.sortingLayerName = "Fx";
            fx.hitBurst = hit;

            var trail = BattleArt.Trail(Child(go, "DashTrail", height * 0.5f), 0.14f, height * 0.45f, 0f,
                Color.Hex("#8FF2E6").WithAlpha(0.45f), Color.Hex("#2A8C8C").WithAlpha(0f), layer: "Default");
            trail.emitting = false;
            fx.dashTrail = trail;
        }
        var death = Child(go, "DeathBurst", height * 0.5f).AddComponent<ParticleBurst>();
        death.count = 12;
        death.lifetime = 0.7f;
        death.direction = 90f;
        death.spreadAngle = 160f;
        death.speedMin = 0.8f;
        death.speedMax = 2.4f;
        death.gravity = -0.8f;
        death.emitRadius = height * 0.22f;
        death.startSize = Math.Max(0.1f, height * 0.09f);
        death.endSize = 0.02f;
        death.startColor = Color.Lerp(accent, Color.white, 0.25f);
        death.endColor = accent.WithAlpha(0f);
        death.maxParticles = 24;
        death.sortingLayerName = "Fx";
        fx.deathBurst = death;
        return fx;
    }

    private static GameObject Child(GameObject parent, string name, float y)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = new Vec3(0f, y, 0f);
        return go;
    }
}
