using Engine;

namespace vexmoor;

/// <summary>
/// Plays the game as a simple player would, only through the player's input: held and pressed keys for the
/// hero (walk, stand to attack, dash) and pointer clicks delivered to whatever button is topmost at a
/// button's centre (battle, skill and bonus cards, continue, notice). It never sets game state.
/// </summary>
public sealed class AutoPlayer : Component
{
    /// <summary>Skill preference, best first, by the skills' effect (a card's skill index is its effect).</summary>
    public static readonly SkillEffect[] SkillOrder =
    {
        SkillEffect.Multi, SkillEffect.GuideProjectile, SkillEffect.Spear, SkillEffect.Copy, SkillEffect.AttackUp,
        SkillEffect.AttackSpeed, SkillEffect.LoopProjectile, SkillEffect.Blood, SkillEffect.MaxHp,
    };

    /// <summary>Real seconds a panel is shown before the player taps it (it fades in meanwhile).</summary>
    public float _readSeconds = 0.6f;
    /// <summary>Real seconds in the lobby before the next battle starts.</summary>
    public float _lobbySeconds = 1f;
    /// <summary>Half width of the danger zone of a ground marker at scale 1, in world units.</summary>
    public float _markerReach = 1.3f;
    /// <summary>An enemy shot this close and flying at the hero is dodged.</summary>
    public float _shotReach = 2.2f;

    private readonly List<EndPos> _markers = new(16);
    private readonly List<Projectile> _shots = new(64);
    private readonly PointerEventData _pointer = new();
    private AutoPlaySession? _session;
    private BattleRecord? _record;
    private float _panelSeen = -1f;
    private GameObject? _panelFor;
    private float _lobbySince = -1f;
    private float _battleStart;
    private int _dashStep;
    private int _dashDir;
    private int _scanTick;
    private float _dangerX;
    private bool _danger;
    private PopupBattleExit? _pause;
    private bool _pauseLooked;
    private bool _adAsked;

    private static bool RewardedAdBusy() =>
        Tarnwick.AdManager.HasInstance && Tarnwick.AdManager.Instance._adReward is { } unit && unit.IsShowing();

    protected override void Awake() => _session = EngineContext.Current.GetSystem<AutoPlaySession>();

    protected override void Update()
    {
        var cvs = CvsBattle.instance;
        var battle = MNBattle.instance;
        if (cvs is null || battle is null || _session is null) return;
        float now = Time.unscaledTime;

        if (_record != null)
        {
            _record.Frames++;
            _record.Seconds = now - _battleStart;
            while (_record.StageStarts.Count < battle._stageNo) _record.StageStarts.Add(_record.Seconds);
            _record.Stage = battle._stageNo;
            _record.Level = battle.lv;
        }

        if (Panels(cvs, now)) return;
        if (_record is null)
        {
            Lobby(cvs, now);
            return;
        }
        Fight(battle);
    }

    // ---- buttons -------------------------------------------------------------------------------

    /// <summary>Answers whatever panel is open; true when one is (the hero then stands).</summary>
    private bool Panels(CvsBattle cvs, float now)
    {
        if (cvs._goNotice is { activeInHierarchy: true } notice)
            return Tap(notice, FindDeep(notice.transform, "BtnOk"), now);

        if (cvs._runSummary is { gameObject.activeInHierarchy: true } summary)
            return Tap(summary.gameObject, FindDeep(summary.transform, "BtnLobby"), now);

        if (cvs._continuePopup is { activeInHierarchy: true } cont)
        {
            var popup = cont.GetComponent<PopupContinue>();
            if (popup != null && popup.HasContinueLeft)
            {
                if (_record != null) _record.Continued = true;
                return Tap(cont, FindDeep(cont.transform, "BtnContinue"), now);
            }
            return true; // the used continue: the popup gives up by itself
        }

        if (!_pauseLooked)
        {
            _pauseLooked = true;
            _pause = cvs.GetComponentInChildren<PopupBattleExit>(true);
        }
        if (_pause is { gameObject.activeInHierarchy: true } pause)
        {
            // Leaving the battle on purpose, or closing a pause this player did not ask for.
            bool leave = _record != null && _session!.LeaveStageNow > 0 && _record.Stage >= _session.LeaveStageNow;
            return Tap(pause.gameObject, FindDeep(pause.transform, leave ? "BtnGiveUp" : "BtnClose"), now);
        }

        if (cvs._adsPopup is { activeInHierarchy: true } ads)
        {
            // Watch the ad for the start skill; when it fails, begin without one.
            if (Sdk.Ads.AdNetwork.Current.CurrentShow != null || (_adAsked && RewardedAdBusy())) return true;
            bool ask = !_adAsked;
            bool open = Tap(ads, FindDeep(ads.transform, ask ? "BtnAds" : "BtnCancel"), now);
            if (ask && _panelFor == null) _adAsked = true;
            return open;
        }
        _adAsked = false;

        if (cvs._goGoblin is { activeInHierarchy: true } goblin && cvs._goblinAction != null)
        {
            var card = PickBonus(cvs);
            return card is null || Tap(goblin, card, now);
        }

        if (cvs._cgSkill is { } skill && skill.gameObject.activeInHierarchy)
        {
            var card = PickSkill(cvs);
            return card is null || Tap(skill.gameObject, card, now);
        }
        _panelFor = null;
        return false;
    }

    private void Lobby(CvsBattle cvs, float now)
    {
        if (cvs._cgLobby is not { } lobby || !lobby.gameObject.activeInHierarchy || !lobby.interactable)
        {
            _lobbySince = -1f;
            return;
        }
        if (_session!.Done) return;
        if (_lobbySince < 0f) _lobbySince = now;
        if (now - _lobbySince < _lobbySeconds) return;
        var button = FindDeep(lobby.transform, "BtnBattle");
        if (button != null && Click(button))
        {
            _record = _session.Begin();
            _battleStart = now;
            _record.StageStarts.Clear();
        }
    }

    /// <summary>Taps <paramref name="button"/> once the panel has been open long enough to read.</summary>
    private bool Tap(GameObject panel, GameObject? button, float now)
    {
        if (_panelFor != panel)
        {
            _panelFor = panel;
            _panelSeen = now;
        }
        if (button is null || now - _panelSeen < _readSeconds) return true;
        if (Click(button))
        {
            _panelFor = null;
            RecordPick(button);
        }
        return true;
    }

    private void RecordPick(GameObject button)
    {
        if (_record is null) return;
        var label = button.GetComponentInChildren<UISkillName>(true);
        if (label != null && (uint)label._skillIdx < (uint)SkillBook.Count) _record.Skills.Add(SkillData.Current[label._skillIdx].id);
        else if (BonusIndex(button) is int b and >= 0) _record.Bonuses.Add(SkillData.CurrentBonuses[b].id);
    }

    /// <summary>
    /// A finger's tap at the button's centre: the press, release and click go to the topmost raycast target
    /// there, as the event system would deliver them. False when something else covers the button.
    /// </summary>
    public bool Click(GameObject button)
    {
        if (!button.activeInHierarchy) return false;
        var rt = button.GetComponent<RectTransform>();
        if (rt is null) return false;
        var centre = rt.screenRect.center;
        var hit = EventSystem.current.Raycast(centre);
        if (hit is null) return false;
        var target = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit.gameObject);
        if (target != button) return false;
        ExecuteEvents.ExecuteHierarchy(hit.gameObject, _pointer, ExecuteEvents.pointerDownHandler);
        ExecuteEvents.ExecuteHierarchy(hit.gameObject, _pointer, ExecuteEvents.pointerUpHandler);
        ExecuteEvents.Execute(target, _pointer, ExecuteEvents.pointerClickHandler);
        return true;
    }

    /// <summary>The offered skill card this player likes best; HP first when the hero is low.</summary>
    private static GameObject? PickSkill(CvsBattle cvs)
    {
        var offered = cvs.OfferedButtons;
        var hero = MNBattle.instance?._myUnit;
        bool low = hero != null && hero._hp * 2 < hero._maxHp;
        GameObject? best = null;
        int bestRank = int.MaxValue;
        for (int i = 0; i < offered.Count; i++)
        {
            var card = offered[i];
            if (!card.activeInHierarchy) continue;
            int idx = card.GetComponentInChildren<UISkillName>(true)?._skillIdx ?? -1;
            int rank = Array.IndexOf(SkillOrder, (SkillEffect)idx);
            if (rank < 0) rank = SkillOrder.Length;
            if (low && idx == (int)SkillEffect.MaxHp) rank = -1;
            if (rank < bestRank) { bestRank = rank; best = card; }
        }
        return best;
    }

    /// <summary>The offered bonus: the heal when the hero is hurt, else attack, else attack speed.</summary>
    private static GameObject? PickBonus(CvsBattle cvs)
    {
        var offered = cvs.OfferedButtons;
        var hero = MNBattle.instance?._myUnit;
        bool hurt = hero != null && hero._hp * 10 < hero._maxHp * 6;
        GameObject? best = null;
        int bestRank = int.MaxValue;
        for (int i = 0; i < offered.Count; i++)
        {
            var card = offered[i];
            if (!card.activeInHierarchy) continue;
            int rank = BonusIndex(card) switch
            {
                (int)BonusEffect.MaxHp => hurt ? 0 : 3,
                (int)BonusEffect.AttackUp => 1,
                (int)BonusEffect.AttackSpeed => 2,
                _ => 4,
            };
            if (rank < bestRank) { bestRank = rank; best = card; }
        }
        return best;
    }

    private static int BonusIndex(GameObject button)
    {
        string n = button.name;
        const string prefix = "BtnBonus";
        if (n.Length != prefix.Length + 1 || !n.StartsWith(prefix, StringComparison.Ordinal)) return -1;
        int d = n[^1] - '0';
        return d >= 0 && d < BonusBook.Count ? d : -1;
    }

    private static GameObject? FindDeep(Transform root, string name)
    {
        for (int i = 0; i < root.childCount; i++)
        {
            var c = root.GetChild(i);
            if (c.name == name) return c.gameObject;
            var deeper = FindDeep(c, name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    // ---- the hero ------------------------------------------------------------------------------

    private void Fight(MNBattle battle)
    {
        var hero = battle._myUnit;
        if (hero is null || hero._hp <= 0 || battle._stop) return;
        int leaveAt = _session!.LeaveStageNow;
        if (leaveAt > 0 && battle._stageNo >= leaveAt && UiRoot(out var root))
        {
            var pauseButton = FindDeep(root.transform, "BtnPause");
            if (pauseButton != null) Click(pauseButton);
            return;
        }
        float x = hero.transform.position.X;

        if (_dashStep > 0)
        {
            Hold(_dashDir);
            if (_dashStep == 1) Press(Key.W);
            _dashStep--;
            return;
        }

        if ((_scanTick++ & 1) == 0) _danger = FindDanger(hero, x, out _dangerX);
        if (_danger)
        {
            int away = x >= _dangerX ? 1 : -1;
            // Against a wall the dash goes through the danger (a dash cannot be hit).
            if ((away > 0 && x > battle._endPosRight - 1f) || (away < 0 && x < battle._endPosLeft + 1f)) away = -away;
            if (hero.IsDashCoolTime() && !hero._isDash && hero.IsGround())
            {
                _dashDir = away;
                _dashStep = 2;
                Hold(away);
                return;
            }
            Hold(away);
            return;
        }

        var target = Nearest(battle, x);
        if (target is null) return;
        var range = hero._attackRangeColl;
        bool inReach = range != null && range.IsAttackRange();
        float dx = target.transform.position.X - x;
        // Stand and attack when the hero faces an enemy in reach; otherwise walk toward the nearest one.
        if (inReach && MathF.Sign(dx) == hero.GetDirection()) return;
        Hold(dx > 0f ? 1 : -1);
    }

    /// <summary>The battle display (with its pause button), when it is shown.</summary>
    private static bool UiRoot([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out GameObject? root)
    {
        root = CvsBattle.instance?._goUiRoot;
        return root is { activeInHierarchy: true };
    }

    private static UnitEntity? Nearest(MNBattle battle, float x)
    {
        UnitEntity? best = null;
        float bestD = float.MaxValue;
        var list = battle._enemyList;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e is null || !e.IsAlive || e._hp <= 0) continue;
            float d = MathF.Abs(e.transform.position.X - x);
            if (d < bestD) { bestD = d; best = e; }
        }
        return best;
    }

    /// <summary>The nearest ground marker or incoming enemy shot that threatens the hero.</summary>
    private bool FindDanger(UnitEntity hero, float x, out float dangerX)
    {
        dangerX = 0f;
        float best = float.MaxValue;
        FindObjectsOfType(_markers);
        for (int i = 0; i < _markers.Count; i++)
        {
            var m = _markers[i];
            float mx = m.transform.position.X;
            float scale = m._txScale != null ? MathF.Abs(m._txScale.localScale.X) : 1f;
            float d = MathF.Abs(mx - x);
            if (d < _markerReach * MathF.Max(scale, 0.5f) && d < best) { best = d; dangerX = mx; }
        }
        FindObjectsOfType(_shots);
        for (int i = 0; i < _shots.Count; i++)
        {
            var s = _shots[i];
            if (s._unitEntity is not { } owner || owner._teamType == hero._teamType) continue;
            var p = s.transform.position;
            float dx = x - p.X;
            float d = MathF.Abs(dx);
            if (d > _shotReach || MathF.Abs(p.Y - hero.transform.position.Y) > 2.5f) continue;
            bool coming = s._direction == 0 || MathF.Sign(dx) == MathF.Sign(s._direction) || d < 0.6f;
            if (coming && d < best) { best = d; dangerX = p.X; }
        }
        return best < float.MaxValue;
    }

    private static void Hold(int direction) => Press(direction > 0 ? Key.D : Key.A);

    /// <summary>Down for the next frame (the input state latches a press until it has been seen).</summary>
    private static void Press(Key key) => EngineContext.Current.Input.SetKey(key, true);
}
