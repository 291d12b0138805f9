/*
 * Turns the loaded battle numbers into object templates, and those into the battle scene. Register
 * comes first: it sets up the sorting and physics layers, files a builder under a name for each
 * wave enemy, shot, effect and feedback object, and then calls BossContent. BuildField comes after
 * it, because it looks prefabs up by name and passes over those it does not find; it creates
 * camera, ground, pool, battle manager, hero and bosses and links them. Hero and wave enemies
 * share FillUnit, and the shots share BuildShotBody, so a change there reaches all of them. Names
 * must agree between the registrations, the pool entries and the data files.
 */
using Engine;

namespace vexmoor;

/// <summary>Registers the battle's templates (hero, enemies, shots, effects, backgrounds) and builds the battlefield.</summary>
public static class BattleContent
{
    /// <summary>
    /// These repeat the PhysicsLayers values under battle names; change a layer there, not here.
    /// </summary>
    public const int LAYER_HERO = PhysicsLayers.Hero;
    public const int LAYER_GROUND = PhysicsLayers.Ground;
    public const int LAYER_AREA = PhysicsLayers.AttackArea;
    public const int LAYER_SHOT = PhysicsLayers.Shot;

    /// <summary>Pool entries that are plain effects: name, colour, radius. The bosses' effects and attack objects are theirs (BossContent).</summary>
    public static readonly (string name, string color, float radius)[] Effects =
    {
        ("FX_Heal", "#7CF29A", 0.7f), ("FX_Reaper", "#9B6BD6", 0.8f), ("FX_Poison", "#7BD64B", 1.1f),
        ("FX_OrcDefenderGround", "#C8A070", 1.0f),
        ("FX_DaggerHit", "#8FF2E6", 0.35f), ("FX_ArrowHit", "#E8C07A", 0.3f), ("FX_BoneHit", "#D9D4C7", 0.3f),
    };

    /// <summary>
    /// Needs the BattleData and StartupTrace systems in the context. It only files builders by
    /// name, each closing over the config read here.
    /// </summary>
    public static void Register(EngineContext ctx)
    {
        var cfg = ctx.GetSystem<BattleData>().Config;
        ctx.GetSystem<StartupTrace>().Mark("battle data read");
        SetUpLayers();
        for (int i = 0; i < cfg.waves.Count; i++)
        {
            // Locals of the loop body, so each builder keeps its own kind and data. Capturing i
            // instead would leave every builder with its final value, one past the last kind.
            var kind = cfg.waves[i];
            // Throws if the kind has no entry; Validate has filled one in for each name the roster
            // lists.
            var data = cfg.units.enemies[kind.name];
            ctx.Prefabs.Register(kind.name, go => BuildEnemy(go, kind, data));
        }
        // The shot's data is looked up when the builder runs, not here; an unknown name then
        // yields default shot values.
        ctx.Prefabs.Register("AssassinProjectile", go => BuildHeroShot(go, cfg.shots.Get("AssassinProjectile"), "AssassinProjectile"));
        ctx.Prefabs.Register("TrollArrow", go => BuildArrow(go, cfg.shots.Get("TrollArrow"), "TrollArrow", "#8A6B3F"));
        ctx.Prefabs.Register("DeathHunterArrow", go => BuildArrow(go, cfg.shots.Get("DeathHunterArrow"), "DeathHunterArrow", "#4A3A5A"));
        ctx.Prefabs.Register("SkeletoneBone", go => BuildBone(go, cfg.shots.Get("SkeletoneBone")));
        ctx.Prefabs.Register("DamageText", BuildDamageText);
        ctx.Prefabs.Register("EndPos", BuildEndPos);
        ctx.Prefabs.Register("ColliderAttack", BuildColliderAttack);
        ctx.Prefabs.Register("GetItem", GemBoxContent.BuildGetItem);
        foreach (var fx in Effects)
        {
            var e = fx;
            // The effect's own delay wins, then the "FX" entry, then 0.5. With the built-in
            // numbers FX_Heal gets 0.8 and FX_ArrowHit 0.5.
            float delay = cfg.EffectDelay(e.name, cfg.EffectDelay("FX", 0.5f));
            ctx.Prefabs.Register(e.name, go => BuildEffect(go, e.name, Color.Hex(e.color), e.radius, delay));
        }
        ctx.GetSystem<StartupTrace>().Mark("battle prefabs registered");
        // Has to happen before BuildField, which skips every boss kind that has no prefab yet.
        BossContent.Register(ctx);
    }

    /// <summary>
    /// The Contains check keeps a second Register from adding the readout layer twice.
    /// </summary>
    private static void SetUpLayers()
    {
        // Above the effects: what the player must read in any fight (damage numbers, the hero's own bar).
        if (!SortingLayers.Contains(ReadoutLayer)) SortingLayers.Add(ReadoutLayer);
        PhysicsLayers.SetUp();
    }

    /// <summary>Builds the world part of the scene "Battle": camera, background, battle manager, hero, pool.</summary>
    public static void BuildField(EngineContext ctx)
    {
        var cfg = ctx.GetSystem<BattleData>().Config;

        var camGo = new GameObject(BattleCamera.ObjectName) { tag = Camera.MainCameraTag };
        // The camera stands at z -10, away from the field's objects, which are placed at z 0.
        camGo.transform.position = new Vec3(0f, cfg.field.cameraY, -10f);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 5.5f; // the lobby view; the battle zooms to MAX_CAM_SIZE
        cam.backgroundColor = Color.Hex(BattleArt.Palettes[0][0]);
        // Its target, playerObject, is assigned further down, once the hero exists.
        var follower = camGo.AddComponent<Follower>();
        follower._posX = true;
        follower.cameraTrackingSpeed = cfg.field.cameraTrackingSpeed;

        BattleBackdrops.Build(camGo.transform);

        var ground = new GameObject("Ground") { layer = LAYER_GROUND };
        // The box is 1 high and centred half a unit below GROUND_POS_Y, so its top face lies
        // exactly at that height. With a width of 80 it runs from x -40 to 40.
        ground.transform.position = new Vec3(0f, Util.GROUND_POS_Y - 0.5f, 0f);
        var gc = ground.AddComponent<BoxCollider2D>();
        gc.size = new Vec2(80f, 1f);

        // Creates the object only when none is live, so building the field again keeps the
        // existing one.
        if (MNRes.Live is null) new GameObject("MNRes").AddComponent<MNRes>();

        var poolGo = new GameObject("MNObjectPool");
        var templates = new GameObject("PoolTemplates");
        // Switched off before anything is put under it, so the templates are never active in the
        // scene themselves.
        templates.SetActive(false);
        var pool = poolGo.AddComponent<MNObjectPool>();
        AddEntry(ctx, pool, templates, "AssassinProjectile", cfg.PoolSize("AssassinProjectile"));
        AddEntry(ctx, pool, templates, "DamageText", cfg.PoolSize("DamageText"));
        AddEntry(ctx, pool, templates, "EndPos", cfg.PoolSize("EndPos"));
        AddEntry(ctx, pool, templates, "ColliderAttack", cfg.PoolSize("ColliderAttack"));
        AddEntry(ctx, pool, templates, "TrollArrow", cfg.PoolSize("TrollArrow"));
        AddEntry(ctx, pool, templates, "DeathHunterArrow", cfg.PoolSize("DeathHunterArrow"));
        AddEntry(ctx, pool, templates, "SkeletoneBone", cfg.PoolSize("SkeletoneBone"));
        AddEntry(ctx, pool, templates, "GetItem", cfg.PoolSize("GetItem"));
        // Uses the same count as the GetItem entry above; the two have to change together.
        GetItem.ReserveHops(poolGo.transform, cfg.PoolSize("GetItem"));
        // An effect without its own size takes the "FX" one, so unlike the entries above it does
        // not fall back to the built-in size under its own name.
        foreach (var fx in Effects) AddEntry(ctx, pool, templates, fx.name, cfg.PoolSize(fx.name, cfg.PoolSize("FX")));

        var battleGo = new GameObject("MNBattle");
        var battle = battleGo.AddComponent<MNBattle>();
        battleGo.AddComponent<HpBarLayout>();
        battleGo.AddComponent<DamageRows>();
        battle._endPosLeft = cfg.field.endPosLeft;
        battle._endPosRight = cfg.field.endPosRight;
        battle._spawnX = cfg.field.spawnX;
        // Wave enemies get no pool entry here; the battle manager receives only the count, and the
        // attack types by name below.
        battle._wavePrewarm = cfg.PoolSize("WaveEnemy");
        battle._camFollower = follower;
        foreach (var name in cfg.waves.Names) battle._enemyAttackTypes[name] = cfg.units.enemies[name].attackType;

        // Also hands back the shadow partner's body, which the battle manager keeps next to the
        // hero.
        var hero = BuildHero(cfg, out var copy);
        battle._myUnit = hero;
        battle._copySPine = copy;
        follower.playerObject = hero.gameObject;

        var bossHolder = new GameObject("Bosses");
        // Bosses are created once, up front, and left inactive. A kind without a prefab is
        // skipped, and one without a UnitEnemy component is created but not listed.
        foreach (var kind in BossRoster.Current.Names)
        {
            if (!ctx.Prefabs.TryGet(kind, out var prefab)) continue;
            var boss = prefab.Instantiate(bossHolder.transform); // placed by its template (its spawn point)
            boss.SetActive(false);
            var unit = boss.GetComponent<UnitEnemy>();
            if (unit != null) battle._goBossList.Add(unit);
        }
    }

    /// <summary>
    /// Builds one template from the prefab and hands it to the pool with its count. An unregistered
    /// name adds no entry and raises no error, so a misspelt one shows up only when the object is
    /// asked for.
    /// </summary>
    private static void AddEntry(EngineContext ctx, MNPool pool, GameObject holder, string name, int count)
    {
        if (!ctx.Prefabs.TryGet(name, out var prefab)) return;
        var template = prefab.Instantiate(holder.transform);
        pool.ObjectPool.Add(new PooledObject(template, count));
    }

    // --- units --------------------------------------------------------------------------------

    private static UnitHero BuildHero(BattleConfig cfg, out UnitBody copy)
    {
        // Validate has replaced a missing hero, so a loaded config gives a non-null one here.
        var d = cfg.units.hero;
        var go = new GameObject("Hero") { layer = LAYER_HERO };
        go.transform.position = new Vec3(0f, Util.GROUND_POS_Y, 0f);
        var hero = go.AddComponent<UnitHero>();
        FillUnit(go, hero, "Hero", d, eTeamType.My, eUnitType.Unit, "#2A8C8C", "#FDA91A");

        // Starts inactive and hangs on the hero's root, just above the feet, where it follows the
        // hero.
        var fx = new GameObject("FxJump");
        fx.transform.SetParent(go.transform, false);
        fx.transform.localPosition = new Vec3(0f, 0.1f, 0f);
        var fxr = fx.AddComponent<ShapeRenderer>();
        fxr.picture = BattleArt.Ellipse(new Vec2(0.6f, 0.15f), Color.Hex("#8FF2E6").WithAlpha(0.6f), outlined: false);
        fxr.sortingLayerName = "Fx";
        fx.SetActive(false);
        hero._goFxJump = fx;

        var copyGo = new GameObject("ShadowPartner");
        copyGo.transform.SetParent(go.transform, false);
        // Two units to the left of the hero's root. It is not under the facing pivot, so turning
        // the pivot does not move it to the other side.
        copyGo.transform.localPosition = new Vec3(-2f, 0f, 0f);
        copy = AddBody(copyGo, "Hero", d, "#15121C", "#15121C");
        // Drawn as one layer, so the partner's opacity applies to its silhouette, not to each part.
        copyGo.AddComponent<SortingGroup>().sortingLayerName = "Unit";
        copyGo.SetActive(false);

        int blades = cfg.units.blades;
        var shot = cfg.shots.Get("Blade");
        // Validate keeps the count within 0 to 12, so the size is never negative; 0 gives an empty
        // array and no blades.
        hero._loopProjectile = new Projectile[blades];
        for (int i = 0; i < blades; i++)
        {
            var b = new GameObject("Blade" + (i + 1));
            b.transform.SetParent(go.transform, false);
            b.transform.localPosition = new Vec3(0f, 0.7f, 0f);
            var p = BuildShotBody<AssassinProjectile>(b, shot, "Blade", BattleArt.Burst(Color.Hex("#8FF2E6"), 0.3f, 6), 0.6f, 0.6f);
            // The group sorts the whole blade on the "Unit" layer, although BuildShotBody gives
            // its picture the "Fx" layer.
            p._sortingGroup = p.gameObject.AddComponent<SortingGroup>();
            p._sortingGroup.sortingLayerName = "Unit";
            // Blades belong to the hero for good instead of coming from the pool, and wait
            // inactive until they are used.
            b.SetActive(false);
            hero._loopProjectile[i] = p;
        }
        return hero;
    }

    /// <summary>
    /// The component is added first, because FillUnit writes the shared values into it; what only
    /// some kinds need is set afterwards.
    /// </summary>
    private static void BuildEnemy(GameObject go, WaveKindDef kind, UnitData d)
    {
        go.layer = UnitEnemy.LAYER_MOVE;
        // Kinds without a special component, including ones the wave file adds, become a plain
        // UnitEnemy.
        UnitEnemy unit = kind.component switch
        {
            WaveComponent.TrollArcher => go.AddComponent<TrollArcher>(),
            WaveComponent.DeathHunter => go.AddComponent<DeathHunter>(),
            WaveComponent.BeastHunter => go.AddComponent<UnitBeastHunter>(),
            WaveComponent.Reaper => go.AddComponent<UnitReaper>(),
            _ => go.AddComponent<UnitEnemy>(),
        };
        unit._fixedSkin = kind.skin;
        FillUnit(go, unit, kind.name, d, eTeamType.Enemy, eUnitType.Unit, kind.main, kind.accent);
        unit._isEnemyDash = d.dash;
        unit._jumpAttackCheck = d.jumpAttack;
        unit._isDeathPoison = d.deathPoison;
        // A plain UnitEnemy matches no case, so projectile, flight and teleportCool in its data
        // have no effect here.
        switch (unit)
        {
            case TrollArcher t: t._projectileName = d.projectile; t._projectileType = d.flight; break;
            case DeathHunter h: h._projectileName = d.projectile; h._projectileType = d.flight; break;
            case UnitBeastHunter b: b._projectileName = d.projectile; b._projectileType = d.flight; break;
            case UnitReaper r:
                // Teleport and reaper refer to each other, so both links have to be set.
                var tp = go.AddComponent<Teleport>();
                tp._entity = r;
                tp._coolTimeMax = d.teleportCool;
                r._teleport = tp;
                break;
        }
    }

    /// <summary>The shared structure of a unit: body collider, shadow, facing pivot with body, reach and shot point, bar.</summary>
    private static void FillUnit(GameObject go, UnitEntity u, string kind, UnitData d, eTeamType team, eUnitType type, string main, string accent)
    {
        // Values are copied into the unit, so the shared UnitData stays as loaded however the unit
        // changes later.
        u._teamType = team;
        u._unitType = type;
        u._templateName = kind;
        // Every unit starts with full hit points; addHp and addDamage are only passed on, not
        // added here.
        u._hp = u._maxHp = d.hp;
        u._damage = d.damage;
        u._addDamage = d.addDamage;
        u._addHp = d.addHp;
        u._moveSpeed = d.moveSpeed;
        u._attackSpeed = d.attackSpeed;
        u._idleSpeed = d.idleSpeed;
        u._dashAttackSpeed = d.dashAttackSpeed;
        u._dashMaxCoolTime = d.dashMaxCoolTime;
        u._attackType = d.attackType;
        u._attackSoundName = d.attackSound;

        var rig = go.AddComponent<Rigidbody2D>();
        rig.isKinematic = true;
        u._rig = rig;
        var body = go.AddComponent<BoxCollider2D>();
        body.size = new Vec2(d.height * 0.4f, d.height);
        // For height 1.5 the box is 0.6 by 1.5 with its centre at 0.7, so it spans -0.05 to 1.45
        // and dips slightly below the unit's origin.
        body.offset = new Vec2(0f, d.height * 0.5f - 0.05f);
        u._sortingGroup = go.AddComponent<SortingGroup>();
        u._sortingGroup.sortingLayerName = "Unit";
        if (team == eTeamType.My) u._sortingGroup.sortingOrder = HeroOrder;

        var shadow = new GameObject("Shadow");
        shadow.transform.SetParent(go.transform, false);
        var sr = shadow.AddComponent<ShapeRenderer>();
        sr.picture = BattleArt.Ellipse(new Vec2(d.height * 0.3f, d.height * 0.06f), new Color(0, 0, 0, 0.35f), outlined: false);
        // Behind the body within the unit's own sorting group.
        sr.sortingOrder = -5;
        u._goShadow = shadow;

        // Body, reach box, shot point and dash ghosts hang under this pivot so that they turn
        // together. Shadow and bar hang on the root, so the bar's text is not mirrored with them.
        var pivot = new GameObject("Pivot");
        pivot.transform.SetParent(go.transform, false);

        var bodyGo = new GameObject("Body");
        bodyGo.transform.SetParent(pivot.transform, false);
        string skeleton = kind;
        // Bosses pass through here as enemies too, hence the second test.
        bool skins = team == eTeamType.Enemy && type != eUnitType.Boss;
        u._spine = AddBody(bodyGo, skeleton, d, main, accent, skins);
        var skel = bodyGo.GetComponent<SkeletonAnimation>();
        u._meshRenderer = skel is { valid: true } ? skel : bodyGo.GetComponent<ShapeRenderer>() ?? (Renderer?)skel;

        var range = new GameObject("AttackRange") { layer = LAYER_AREA };
        range.transform.SetParent(pivot.transform, false);
        // Centred at half the unit's height and as tall as the unit. A Skeletone, with reach 5 and
        // offset 2.5, covers x 0 to 5 in front of itself.
        range.transform.localPosition = new Vec3(d.reachOffset, d.height * 0.5f, 0f);
        var box = range.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vec2(d.reach, d.height);
        var area = range.AddComponent<AttackRangeColl>();
        area._coll = box;
        u._attackRangeColl = area;

        var shotPoint = new GameObject("AttackPos");
        shotPoint.transform.SetParent(pivot.transform, false);
        // Both offsets scale with the unit: height 1.5 puts the point at 0.375 forward and 0.825
        // up.
        shotPoint.transform.localPosition = new Vec3(d.height * 0.25f, d.height * 0.55f, 0f);
        u._tsAttackPos = shotPoint.transform;

        // The bar floats 0.3 above the unit's height.
        u._hpBar = BuildHpBar(go.transform, d.height + 0.3f, team == eTeamType.My);
        UnitFx.Attach(go, u, d.height, Color.Hex(accent), team == eTeamType.My);

        // Afterimages for the dash.
        if (d.dash || team == eTeamType.My)
        {
            // Only the hero and dashing enemies get this list; on other units FillUnit leaves
            // _spineDashList as it was.
            var ghosts = new UnitBody[2];
            for (int i = 0; i < ghosts.Length; i++)
            {
                var g = new GameObject("DashGhost" + (i + 1));
                g.transform.SetParent(pivot.transform, false);
                // Built with the body's skeleton, colours and skin choice, so a ghost matches the
                // unit it trails.
                ghosts[i] = AddBody(g, skeleton, d, main, accent, skins);
                g.SetActive(false);
            }
            u._spineDashList = ghosts;
        }
    }

    private static UnitBody AddBody(GameObject go, string skeleton, UnitData d, string main, string accent, bool skins = false)
    {
        var sa = go.AddComponent<SkeletonAnimation>();
        // Only wave enemies come in the three skins; the hero and the bosses wear their default.
        if (skins) sa.initialSkinName = "01";
        sa.sortingLayerName = "Unit";
        if (HasSkeletonFile(skeleton)) sa.skeletonDataName = skeleton;
        else
        {
            var stand = go.AddComponent<ShapeRenderer>();
            stand.picture = BattleArt.UnitStandIn(d.height, Color.Hex(main), Color.Hex(accent));
            stand.sortingLayerName = "Unit";
        }
        var body = go.AddComponent<UnitBody>();
        body.skeletonAnimation = sa;
        body.initialSkinName = skins ? "01" : "";
        body.clips = ClipTable.Make(d.attackClip, d.attackHit, d.deathClip);
        return body;
    }

    /// <summary>
    /// Whether a usable skeleton ships for <paramref name="name"/>. A missing one is not an error; a damaged one
    /// is logged once by the library. Either way the stand-in is drawn, so no unit is ever left invisible.
    /// </summary>
    internal static bool HasSkeletonFile(string name) =>
        File.Exists(Path.Combine(SkeletonDataLibrary.Instance.Folder, name + ".json")) && SkeletonDataLibrary.Instance.Get(name) != null;

    /// <summary>Sorting orders that keep the hero readable in front of enemies and bosses, and its bar above theirs.</summary>
    internal const int HeroOrder = 10, HeroBarOrder = 100;
    /// <summary>
    /// SetUpLayers must have added this layer before anything that uses it is drawn.
    /// </summary>
    internal const string ReadoutLayer = "Readout";

    /// <summary>A unit's hit-point bar: the hero's green, an enemy's red; bosses pass a larger size.</summary>
    internal static HpBar BuildHpBar(Transform parent, float y, bool mine, float w = 1.0f, float h = 0.12f, float textSize = 0.18f)
    {
        // Everything hangs under one object: background at order 0, fill at 1 and text at 2,
        // sorted as one group.
        var go = new GameObject("HpBar");
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vec3(0f, y, 0f);
        // Bars stand above every unit's body; the hero's above every other bar.
        var group = go.AddComponent<SortingGroup>();
        group.sortingLayerName = mine ? ReadoutLayer : "Top";
        group.sortingOrder = mine ? HeroBarOrder : 0;
        // The bar is a child of the unit, which has its own sorting group. Sorting at the root
        // takes the bar out of that group, so its layer counts against all units.
        group.sortAtRoot = true;
        var bg = go.AddComponent<ShapeRenderer>();
        // Leaves a border of 0.03 on each side: a bar 1.0 by 0.12 gets a background of 1.06 by
        // 0.18.
        bg.picture = BattleArt.Rect(-w / 2 - 0.03f, -h / 2 - 0.03f, w + 0.06f, h + 0.06f, BattleArt.Outline);
        bg.sortingLayerName = "Top";

        var fillRoot = new GameObject("Fill");
        fillRoot.transform.SetParent(go.transform, false);
        // The fill's origin sits on the bar's left edge and its rectangle starts at x 0, so
        // scaling this object in x shortens the bar from the right. At scale 0.5 a bar of width 1
        // covers -0.5 to 0.
        fillRoot.transform.localPosition = new Vec3(-w / 2, 0f, 0f);
        var fill = fillRoot.AddComponent<ShapeRenderer>();
        var my = BattleArt.Rect(0f, -h / 2, w, h, Color.Hex("#5BD16B"));
        var enemy = BattleArt.Rect(0f, -h / 2, w, h, Color.Hex("#E0463A"));
        fill.picture = mine ? my : enemy;
        fill.sortingLayerName = "Top";
        fill.sortingOrder = 1;

        var txtGo = new GameObject("HpText");
        txtGo.transform.SetParent(go.transform, false);
        // With the default height the text sits 0.06 + 0.14 = 0.2 above the bar's centre.
        txtGo.transform.localPosition = new Vec3(0f, h / 2f + 0.14f, 0f);
        var txt = txtGo.AddComponent<WorldText>();
        txt.size = textSize;
        txt.sortingLayerName = "Top";
        txt.sortingOrder = 2;

        var bar = go.AddComponent<HpBar>();
        bar._tsHpBar = fillRoot.transform;
        bar._txtHp = txt;
        bar._sprRender = fill;
        // Index 0 is the hero's picture and 1 the enemy's; the bar gets both, whichever one it
        // starts with.
        bar._sprHpBarList[0] = my;
        bar._sprHpBarList[1] = enemy;
        bar._parts = new Renderer[] { bg, fill, txt };
        return bar;
    }

    // --- shots ----------------------------------------------------------------------------------

    private static T BuildShotBody<T>(GameObject go, ShotData s, string name, VectorPicture picture, float w, float h) where T : Projectile, new()
    {
        // The type argument decides which projectile component flies the shot; the values set here
        // are the ones all shots share.
        var shot = go.AddComponent<T>();
        shot._name = name;
        shot._moveSpeed = s.speed;
        shot._gravityValue = s.gravity;
        shot._rotateValue = s.rotate;
        shot._fxName = s.fx;
        shot._hitSoundName = s.sound;
        // Must stay the first child: BuildArrow fetches the picture with GetChild(0).
        var pic = new GameObject("Picture");
        pic.transform.SetParent(go.transform, false);
        var r = pic.AddComponent<ShapeRenderer>();
        r.picture = picture;
        r.sortingLayerName = "Fx";
        r.feathered = false; // small and fast: the fringe does not show, its triangles would
        // The hit area is a trigger on its own child, so the shot's root can use another layer, as
        // the bone does.
        var area = new GameObject("Area") { layer = LAYER_AREA };
        area.transform.SetParent(go.transform, false);
        var box = area.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vec2(w, h);
        var coll = area.AddComponent<AttackRangeColl>();
        coll._coll = box;
        shot._attackRangeColl = coll;
        return shot;
    }

    /// <summary>
    /// The dagger flies with AssassinProjectile, the same component as the hero's blades, but takes
    /// its hit box from the shot data and leaves a trail.
    /// </summary>
    private static void BuildHeroShot(GameObject go, ShotData s, string name)
    {
        var shot = BuildShotBody<AssassinProjectile>(go, s, name, BattleArt.Dagger(Color.Hex("#8FF2E6")), s.width, s.height);
        var glow = Color.Hex("#8FF2E6");
        shot._trail = BattleArt.Trail(go, 0.12f, 0.12f, 0f, glow.WithAlpha(0.7f), glow.WithAlpha(0f));
    }

    /// <summary>A short fading streak behind a shot: long enough to show its path, gone in a tenth of a second.</summary>
    private static TrailRenderer ShortTrail(GameObject go, Color c, float width, float time) =>
        BattleArt.Trail(go, time, width, 0f, c.WithAlpha(0.55f), c.WithAlpha(0f));

    private static void BuildArrow(GameObject go, ShotData s, string name, string shaft)
    {
        var shot = BuildShotBody<DeathHunterProjectile>(go, s, name, BattleArt.Arrow(Color.Hex(shaft)), s.width, s.height);
        // Child 0 is the picture BuildShotBody created first. The same transform goes to
        // ShotFacing, so only the picture is turned, not the hit area.
        shot._tsScale = go.transform.GetChild(0);
        shot._trail = ShortTrail(go, Color.Hex("#E8D8B0"), 0.06f, 0.1f);
        // Flying left, the arrow points left (as the bosses' arrows do).
        var facing = go.AddComponent<ShotFacing>();
        facing.shot = shot;
        facing.picture = shot._tsScale;
    }

    /// <summary>
    /// Apart from the trigger area every shot has, the bone carries a solid collider of the same
    /// size on its root and a kinematic body, which the projectile holds as _rig.
    /// </summary>
    private static void BuildBone(GameObject go, ShotData s)
    {
        go.layer = LAYER_SHOT;
        var shot = BuildShotBody<WyvernProjectile>(go, s, "SkeletoneBone", BattleArt.Burst(Color.Hex("#D9D4C7"), 0.18f, 4), s.width, s.height);
        shot._trail = ShortTrail(go, Color.Hex("#D9D4C7"), 0.08f, 0.1f);
        var solid = go.AddComponent<BoxCollider2D>();
        solid.size = new Vec2(s.width, s.height);
        var rig = go.AddComponent<Rigidbody2D>();
        rig.isKinematic = true;
        shot._rig = rig;
    }

    // --- pooled feedback --------------------------------------------------------------------------------

    private static void BuildDamageText(GameObject go)
    {
        var txt = go.AddComponent<WorldText>();
        txt.sortingLayerName = ReadoutLayer;
        // Shares the readout layer with the hero's bar, whose order of 100 keeps it in front of
        // the numbers.
        txt.sortingOrder = 20;
        txt.outlineAround = true;
        var dt = go.AddComponent<DamageText>();
        dt._textDamage = txt;
        dt._unitScale = 0.005f;
    }

    private static void BuildEndPos(GameObject go)
    {
        var marker = go.AddComponent<EndPos>();
        // Only the mark lies under this object; the pointer hangs on the root, so scaling the mark
        // leaves the pointer's size alone.
        var scale = new GameObject("Scale");
        scale.transform.SetParent(go.transform, false);
        var mark = new GameObject("Mark");
        mark.transform.SetParent(scale.transform, false);
        var r = mark.AddComponent<ShapeRenderer>();
        r.picture = BattleArt.MarkerMark(Color.Hex("#E0463A"));
        r.sortingLayerName = "Default";
        var pointer = new GameObject("Pointer");
        pointer.transform.SetParent(go.transform, false);
        var pr = pointer.AddComponent<ShapeRenderer>();
        pr.picture = BattleArt.MarkerPointer(Color.Hex("#FF5A47"));
        pr.sortingLayerName = "Fx";
        marker._spr = r;
        marker._tsPoint = pointer.transform;
        marker._txScale = scale.transform;
    }

    /// <summary>
    /// A bare hit area without a picture. Trigger, AttackRangeColl and ColliderAttack share one
    /// object, while a shot keeps its area on a child.
    /// </summary>
    private static void BuildColliderAttack(GameObject go)
    {
        go.layer = LAYER_AREA;
        var box = go.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        // Starts at 1 by 1, so the object's scale equals the area's size.
        box.size = Vec2.One;
        var area = go.AddComponent<AttackRangeColl>();
        area._coll = box;
        var ca = go.AddComponent<ColliderAttack>();
        ca._attackRangeColl = area;
    }

    /// <summary>How a pooled effect reads: a quick impact, a rising heal, a puff of smoke, ground dust or a boom.</summary>
    private enum FxLook { Impact, Heal, Puff, Dust, Boom }

    /// <summary>
    /// Names without an arm get the impact look. FX_DaggerHit, FX_ArrowHit and FX_BoneHit rely on
    /// that, and so does any new effect not listed here.
    /// </summary>
    private static FxLook LookOf(string name) => name switch
    {
        "FX_Heal" => FxLook.Heal,
        "FX_Reaper" or "FX_DragonHide" or "FX_Poison" or "FX_BatBoom" => FxLook.Puff,
        "FX_OrcDefenderGround" or "FX_TaurenGround" or "FX_WaveAttack" => FxLook.Dust,
        "FX_GroundBoom" or "FX_TaurenKnock" or "FX_GriffinSkill" or "FX_DethHunterSkill" => FxLook.Boom,
        _ => FxLook.Impact,
    };

    /// <summary>
    /// Sets what all looks share, then lets the look override it. The delay bounds the lifetimes of
    /// picture and sparks and is passed on to PushObject at the end.
    /// </summary>
    private static void BuildEffect(GameObject go, string name, Color color, float radius, float delay)
    {
        var look = LookOf(name);
        var pic = new GameObject("Picture");
        pic.transform.SetParent(go.transform, false);
        var r = pic.AddComponent<ShapeRenderer>();
        r.sortingLayerName = "Fx";
        r.feathered = false; // a blink of a third of a second, growing: no edge to smooth is seen
        var burst = go.AddComponent<ParticleBurst>();
        burst.sortingLayerName = "Fx";
        burst.sortingOrder = 1;
        burst.playOnEnable = true;
        // Sparks start 35 percent of the way from the effect's colour to white and fade out in the
        // plain colour.
        burst.startColor = Color.Lerp(color, Color.white, 0.35f);
        burst.endColor = color.WithAlpha(0f);
        var anim = go.AddComponent<FxAnim>();
        anim.target = r;
        // The picture is a blink; the particles carry the rest so nothing hides the hero for long.
        anim.lifetime = Math.Min(delay, 0.3f);
        // A look that leaves anim.lifetime alone keeps the cap of 0.3 set above.
        switch (look)
        {
            case FxLook.Heal:
                r.picture = BattleArt.Heal(color, radius);
                // Replaces the short cap: the heal picture rises for the whole delay, 0.8 with the
                // built-in numbers.
                anim.lifetime = delay;
                anim.startScale = 0.9f;
                anim.endScale = 1.1f;
                anim.rise = 0.8f;
                burst.count = 12;
                burst.lifetime = Math.Min(delay, 0.8f);
                burst.direction = 90f;
                burst.spreadAngle = 40f;
                burst.speedMin = 0.8f;
                burst.speedMax = 2.0f;
                burst.gravity = -1.5f; // sparks speed up as they rise
                burst.emitRadius = radius * 0.6f;
                burst.startSize = 0.12f;
                burst.endSize = 0.03f;
                break;
            case FxLook.Puff:
                r.picture = BattleArt.Puff(color, radius);
                anim.lifetime = Math.Min(delay, 0.5f);
                anim.startScale = 0.7f;
                anim.endScale = 1.3f;
                anim.rise = 0.3f;
                burst.count = 10;
                burst.lifetime = Math.Min(delay, 0.6f);
                // Speeds and sizes scale with the radius. FX_Poison, at radius 1.1, throws its
                // puffs at 0.88 to 2.2 and shrinks them from 0.385 to 0.11.
                burst.speedMin = radius * 0.8f;
                burst.speedMax = radius * 2f;
                burst.gravity = -1f;
                burst.emitRadius = radius * 0.4f;
                burst.startSize = radius * 0.35f;
                burst.endSize = radius * 0.1f;
                burst.startColor = color.WithAlpha(0.85f);
                break;
            case FxLook.Dust:
                // Low and thin: the dust of a landing must not swallow the hero standing in it.
                r.picture = BattleArt.Puff(color, radius * 0.55f, 0.35f);
                anim.lifetime = Math.Min(delay, 0.3f);
                anim.startScale = 0.6f;
                anim.endScale = 1.4f;
                burst.count = 12;
                burst.lifetime = Math.Min(delay, 0.5f);
                burst.direction = 90f;
                burst.spreadAngle = 150f;
                // At radius 1, as FX_OrcDefenderGround has, speeds run from 1.5 to 3.5; the
                // positive gravity pulls the dust down again.
                burst.speedMin = radius * 1.5f;
                burst.speedMax = radius * 3.5f;
                burst.gravity = 6f;
                burst.startSize = radius * 0.2f;
                burst.endSize = radius * 0.05f;
                break;
            case FxLook.Boom:
                r.picture = BattleArt.Impact(color, radius, 10);
                anim.startScale = 0.5f;
                anim.endScale = 1.4f;
                burst.count = 12;
                burst.lifetime = Math.Min(delay, 0.55f);
                burst.speedMin = radius * 2f;
                burst.speedMax = radius * 5f;
                burst.gravity = 5f;
                burst.startSize = radius * 0.2f;
                burst.endSize = 0f;
                break;
            // For FX_DaggerHit, radius 0.35, this gives 0.35 * 22 = 7.7, so 8 sparks, at speeds
            // from 1.4 to 3.15.
            default:
                r.picture = BattleArt.Impact(color, radius);
                anim.startScale = 0.5f;
                anim.endScale = 1.25f;
                // Small hits throw a few sparks, bigger ones more, always 6 to 12.
                burst.count = Math.Clamp((int)MathF.Round(radius * 22f), 6, 12);
                burst.lifetime = Math.Min(delay, 0.35f);
                burst.speedMin = radius * 4f;
                burst.speedMax = radius * 9f;
                burst.gravity = 7f;
                // The floor of 0.06 takes over below radius 0.2, so sparks of tiny hits stay
                // visible.
                burst.startSize = MathF.Max(0.06f, radius * 0.3f);
                burst.endSize = 0f;
                break;
        }
        var push = go.AddComponent<PushObject>();
        push._name = name;
        // No lifetime set above exceeds this delay, so picture and sparks have run out by the time
        // it ends. Keep that cap when adding a look.
        push._destroyDelay = delay;
    }
}
