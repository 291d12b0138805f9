using System.Collections;
using Engine;

namespace vexmoor;

/// <summary>The battle's constants and shared utilities: effects, markers, area attacks, hit resolution, camera shake.</summary>
public static partial class Util
{
    public const float MAX_CAM_SIZE = 3.75f;
    /// <summary>The highest gem grade, from the running game's gem record.</summary>
    public static int MAX_GEM_RATE => GemData.Current.TopGrade;
    /// <summary>The boss slots of the gem box; the slot counts live with the save data.</summary>
    public const int MAX_BOSS_SLOT = MNData.MAX_BOSS_SLOT;
    public const string SCENE_BATTLE = "Battle";
    public const float GROUND_POS_Y = -1.533f;

    /// <summary>Seconds after which a blade may hit the same unit again.</summary>
    public const float LOOP_REHIT_DELAY = 0.5f;

    public static bool IsMoveState(eState state) => state is eState.Run or eState.Move;

    public static bool IsAttackState(eState state) => state is eState.Attack or eState.MoveEnd or eState.Attack4;

    /// <summary>True when a gem's grade is at least <see cref="MAX_GEM_RATE"/>.</summary>
    public static bool IsMaxGemRate(Item item) => item._rate >= MAX_GEM_RATE;

    /// <summary>Plays a pooled effect at <paramref name="pos"/>; a direction of -1 mirrors it. An empty name does nothing.</summary>
    public static GameObject? StartFX(Vec3 pos, string? fxName, float scale, int direction)
    {
        if (string.IsNullOrEmpty(fxName)) return null;
        var go = Pop(fxName);
        if (go is null) return null;
        go.transform.position = pos;
        go.transform.localScale = new Vec3(direction * scale, scale, scale);
        go.SetActive(true);
        return go;
    }

    /// <summary>Shows a ground target marker for <paramref name="time"/> seconds.</summary>
    public static void FxEndPos(Vec2 pos, float time, float size)
    {
        var go = Pop("EndPos");
        if (go is null) return;
        go.transform.localScale = Vec3.One;
        go.transform.position = new Vec3(pos.X, pos.Y, 0f);
        var marker = go.GetComponent<EndPos>();
        if (marker is null) { Debug.LogError("The pool entry 'EndPos' has no EndPos component."); return; }
        marker.Init(time, size);
    }

    /// <summary>A one-shot area attack on behalf of <paramref name="unit"/>.</summary>
    public static void OnColliderAttack(UnitEntity unit, Vec2 collSize, Vec3 pos)
    {
        var go = Pop("ColliderAttack");
        if (go is null) return;
        go.transform.localScale = Vec3.One;
        go.transform.position = pos;
        var attack = go.GetComponent<ColliderAttack>();
        if (attack is null) { Debug.LogError("The pool entry 'ColliderAttack' has no ColliderAttack component."); return; }
        attack.Attack(unit, collSize);
    }

    private static GameObject? Pop(string name)
    {
        var pool = MNObjectPool.instance;
        if (pool is null) return null;
        var go = pool.PopFromPool(name);
        if (go is null) Debug.LogWarning(MissingEntryMessage(name));
        return go;
    }

    private static string MissingEntryMessage(string name) => "The battle pool has no entry named '" + name + "'.";

    /// <summary>
    /// A blade's pending "forget this target" (the list and the unit), recycled so that hits allocate nothing.
    /// The free records belong to the running game, like the delayed calls that hold them.
    /// </summary>
    private sealed class LoopHitRelease
    {
        private sealed class Free
        {
            public readonly Stack<LoopHitRelease> records = new(16);
            public int made;
        }

        private List<UnitEntity>? _list;
        private UnitEntity? _unit;

        /// <summary>Makes records until at least <paramref name="count"/> exist, so a fight never has to.</summary>
        public static void Reserve(int count)
        {
            var free = Singleton<Free>.Instance;
            free.records.EnsureCapacity(count);
            for (; free.made < count; free.made++) free.records.Push(new LoopHitRelease());
        }

        public static LoopHitRelease Rent(List<UnitEntity> list, UnitEntity unit)
        {
            var free = Singleton<Free>.Instance;
            if (!free.records.TryPop(out var r))
            {
                r = new LoopHitRelease();
                free.made++;
            }
            r._list = list;
            r._unit = unit;
            return r;
        }

        public static readonly Action<object> Run = static o =>
        {
            var r = (LoopHitRelease)o;
            // Whatever became of the unit meanwhile (dead, waiting for reuse, back in a wave), it leaves the list.
            if (r._list != null && r._unit != null) r._list.Remove(r._unit);
            r._list = null;
            r._unit = null;
            Singleton<Free>.Instance.records.Push(r);
        };
    }

    /// <summary>
    /// Readies the pending re-hit records for <paramref name="blades"/> blades (each can hold about as many
    /// units as a busy field has at once for 0.5 s), when the blades start rather than in the middle of a fight.
    /// </summary>
    public static void ReserveLoopHits(int blades) => LoopHitRelease.Reserve(blades * LOOP_HITS_PER_BLADE);

    private const int LOOP_HITS_PER_BLADE = 16;

    /// <summary>
    /// Hit resolution of a shot's attack area: every valid target inside it now is hit, then the remove
    /// action and the hit effect run once, after the first target hit. Dead and dashing targets are skipped,
    /// and so are targets in <paramref name="hitList"/>; a blade lets a target go from the list 0.5 s later.
    /// </summary>
    public static void Attack(AttackRangeColl attackCollider, HitInfo hitInfo, Action? onRemoveObj, List<UnitEntity>? hitList, Action? onHitEffect)
    {
        var targets = attackCollider.GetTargetList();
        // By index, re-reading the count: a hit may change the list (a death, a removal).
        for (int i = 0; i < targets.Count; i++)
        {
            var target = targets[i];
            if (target is null || !target.IsAlive || target.GetHp() <= 0 || target.IsDash()) continue;
            if (hitList != null && hitList.Contains(target)) continue;
            target.BeHit(hitInfo);
            if (hitList != null)
            {
                if (hitInfo._projectileType == eProjectileType.Loop)
                    // Not tied to the target: a wave enemy that dies and is reused stops its own tweens, and the
                    // blade would never let it go again.
                    Tweens.DelayedCall(LOOP_REHIT_DELAY, LoopHitRelease.Rent(hitList, target), LoopHitRelease.Run);
                hitList.Add(target);
            }
            var remove = onRemoveObj;
            var effect = onHitEffect;
            onRemoveObj = null;
            onHitEffect = null;
            remove?.Invoke();
            effect?.Invoke();
        }
    }

    /// <summary>
    /// A camera-shake routine: after <paramref name="delay"/>, random offsets that add up for <paramref name="duration"/>,
    /// then back. With "Screen shake" off the camera stays still.
    /// </summary>
    public static IEnumerator NewEarthQuake(float duration, float delay, float factor)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        var cam = BattleCamera.ShakeTarget();
        if (cam is null) yield break;
        var origin = cam.position;
        float remaining = duration;
        while (remaining > 0f)
        {
            remaining -= Time.deltaTime;
            var p = cam.position;
            float a = Random.Range(-factor, factor);
            float b = Random.Range(-factor, factor);
            cam.position = new Vec3(p.X + a, p.Y + b, origin.Z);
            yield return null;
        }
        cam.position = origin;
    }
}
