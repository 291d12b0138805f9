using Engine;

namespace vexmoor;

/// <summary>
/// The boss's health across the top of the screen for the whole fight, under the stage counter: its name, a
/// red fill and a pale trail that catches up with it, so a big hit reads as a chunk lost. The boss's own
/// small bar over its head is not drawn (it left the screen with the boss).
/// </summary>
public sealed class BossHpBar : Component
{
    public GameObject? _root;
    public Image? _imgFill, _imgTrail;
    public Text? _txtName;

    /// <summary>Seconds the trail waits after a hit, and the share of the bar it catches up per second.</summary>
    public const float TrailDelay = 0.35f, TrailSpeed = 0.8f;

    private UnitEntity? _boss;
    private float _trailWait;

    /// <summary>The boss the bar follows; null while none fights.</summary>
    public UnitEntity? Boss => _boss;

    protected override void Update()
    {
        var boss = FindBoss();
        if (boss != _boss)
        {
            _boss = boss;
            if (boss != null)
            {
                if (_txtName != null) _txtName.text = CvsBattle.BossTitle(boss.gameObject.name, Lang.IsKorean) ?? "";
                float k = Share(boss);
                if (_imgFill != null) _imgFill.fillAmount = k;
                if (_imgTrail != null) _imgTrail.fillAmount = k;
            }
        }
        bool shown = boss != null;
        if (_root != null && _root.activeSelf != shown) _root.SetActive(shown);
        if (boss is null || _imgFill is null) return;

        float now = Share(boss);
        if (now < _imgFill.fillAmount) _trailWait = TrailDelay;
        _imgFill.fillAmount = now;
        if (_imgTrail is null) return;
        if (_imgTrail.fillAmount <= now) _imgTrail.fillAmount = now;
        else if ((_trailWait -= Time.unscaledDeltaTime) <= 0f)
            _imgTrail.fillAmount = Math.Max(now, _imgTrail.fillAmount - TrailSpeed * Time.unscaledDeltaTime);
    }

    private static float Share(UnitEntity boss)
    {
        int max = boss.GetMaxHp();
        return max <= 0 ? 0f : Math.Clamp((float)boss.GetHp() / max, 0f, 1f);
    }

    /// <summary>The living boss of the battle, if one fights (a boss at 0 hit points shows its empty bar until it is gone).</summary>
    private static UnitEntity? FindBoss()
    {
        var battle = MNBattle.instance;
        if (battle is null) return null;
        var list = battle._enemyList;
        for (int i = 0; i < list.Count; i++)
        {
            var u = list[i];
            if (u != null && u.IsAlive && u._unitType == eUnitType.Boss) return u;
        }
        return null;
    }
}
