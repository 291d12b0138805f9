using Engine;

namespace vexmoor;

/// <summary>A gem popping out of a fallen boss over the hero's head: one hop to the side, then gone.</summary>
public sealed class GetItem : Component
{
    public const float JumpHeight = 1f;
    public const float JumpTime = 0.7f;

    public SpriteRenderer? _sprGem;

    // Back to the pool: destroyed, the copies ran out after six gems and every later gem made a new one.
    private static readonly Action<object> s_done = static s => MNObjectPool.Return(BossLink.GEM_POPUP, ((GetItem)s).gameObject);

    /// <summary>
    /// Makes the hops of <paramref name="count"/> gems in the air at once ahead (started and stopped on
    /// <paramref name="on"/>), so that no boss kill grows the tweens' store.
    /// </summary>
    public static void ReserveHops(Transform on, int count)
    {
        for (int i = 0; i < count; i++) on.TweenJump(on.position, JumpHeight, 1, JumpTime).Kill();
    }

    public void Init(Item item)
    {
        gameObject.SetActive(true);
        if (_sprGem != null) _sprGem.sprite = MNRes.Live?.GetGem(item);
        var hero = MNBattle.instance?._myUnit;
        var p = hero != null ? hero.transform.position : Vec3.Zero;
        p.Y += 1.5f;
        transform.position = p;
        float r = Random.Range(-1f, 1f);
        transform.TweenJump(new Vec3(p.X + r, p.Y - 0.5f, p.Z), JumpHeight, 1, JumpTime).OnComplete(this, s_done);
    }
}
