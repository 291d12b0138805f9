/*
 * Builds the templates for the bosses and for the waves, falling stones, bat swarms, black holes,
 * shots and effects they use, and keeps the battle pool stocked with them. Register reads the
 * config and hands a build delegate per name to the prefab registry; each delegate assembles its
 * game object from the shared helpers Child, AddBody, AddArea and AddPicture. AddPoolEntries then
 * instantiates those templates into the pool, so it has to run after the templates are registered:
 * once at the end of the first registration and again on each scene load. The Hooked system
 * remembers that the first registration has run, which turns later calls into template swaps.
 */
using Engine;

namespace vexmoor;

/// <summary>
/// The five bosses, their attack objects, shots and effects. <see cref="Register"/> runs after the battle's own
/// registration: the bosses and attack objects replace the battle's stand-ins of the same names, and every
/// loaded battle scene gets the pool entries the bosses need.
/// </summary>
public static class BossContent
{
    /// <summary>
    /// An alias for the battle's own layer, so the attack boxes built here land on the same layer
    /// as the battle's and cannot drift from it.
    /// </summary>
    public const int LAYER_AREA = BattleContent.LAYER_AREA;

    /// <summary>Pool entries the bosses take from, with their built-in sizes (assets/bosses/pool.json overrides).</summary>
    public static readonly string[] PoolNames =
    {
        "EndPos", WaveAttack.POOL_NAME, FireStoneShower.POOL_NAME, MoveBat.POOL_NAME, BossDragon.BLACK_HOLE_POOL_NAME,
        "OrcArrow", "BossHunterArrow", "DragonFire", "GriffinArrow",
        "FX_TaurenKnock", "FX_TaurenGround", "FX_GroundBoom", "FX_DethHunterSkill", "FX_DragonHide", "FX_BatBoom",
        "FX_GriffinTeleport", "FX_GriffinSkill", "FX_BlackHole", "FX_DragonFire", "FX_GriffinHit",
    };

    /// <summary>
    /// The flag lives in an engine system rather than a static field, so it belongs to one
    /// EngineContext and a fresh context registers from the beginning.
    /// </summary>
    private sealed class Hooked : EngineSystem { public bool done; }

    /// <summary>
    /// Registers the bosses and their attack objects. Called again after the boss data changed, it swaps in
    /// templates built from the new data (the registry refuses a second template of a name otherwise).
    /// </summary>
    public static void Register(EngineContext ctx)
    {
        // The config is fetched anew on each call, which is how a reload picks up changed numbers;
        // the delegates below keep the values read here.
        var cfg = ctx.GetSystem<BossData>().Config;
        ctx.GetSystem<StartupTrace>().Mark("boss data read");
        var hook = ctx.GetSystem<Hooked>();
        // Copied before done is set further down, so the first run passes false to every Put and
        // later runs pass true.
        bool reload = hook.done;
        for (int i = 0; i < cfg.roster.Count; i++)
        {
            // Both locals are declared inside the loop so that each delegate captures its own
            // boss; declared outside, every template built later would see the last roster entry.
            var def = cfg.roster[i];
            var stats = cfg.Get(def.name);
            Put(ctx, reload, def.name, go => BuildBoss(go, def, stats));
        }
        // These four have fixed looks and sizes that do not come from the config, yet they go
        // through Put with the same flag because their names are already taken on a reload.
        Put(ctx, reload, WaveAttack.POOL_NAME, BuildWave);
        Put(ctx, reload, FireStoneShower.POOL_NAME, BuildFireStone);
        Put(ctx, reload, MoveBat.POOL_NAME, BuildMoveBat);
        Put(ctx, reload, BossDragon.BLACK_HOLE_POOL_NAME, BuildBlackHole);
        RegisterShots(ctx, cfg, reload);
        RegisterEffects(ctx, reload);

        // A reload ends here with only the templates swapped. Going on would subscribe a second
        // handler, and each scene load would then do its work twice.
        if (hook.done) return;
        hook.done = true;
        ctx.Scenes.sceneLoaded += _ =>
        {
            // The pool is filled before the demo is attached, and the demo is attached only in a
            // scene that has a battle.
            AddPoolEntries(ctx);
            if (MNBattle.instance != null) BossDemo.Attach(ctx);
        };
        // A scene already built before this registration gets its entries now.
        AddPoolEntries(ctx);
    }

    private static void Put(EngineContext ctx, bool reload, string name, Action<GameObject> build)
    {
        // The caller supplies the flag instead of this method asking the registry, so all
        // templates of one registration run take the same path.
        if (reload) ctx.Prefabs.Replace(new Prefab(name, build));
        else ctx.Prefabs.Register(name, build);
    }

    /// <summary>Adds the bosses' entries the battle pool lacks and tops up the ones that are too small.</summary>
    public static void AddPoolEntries(EngineContext ctx)
    {
        var pool = MNObjectPool.instance;
        // Scenes without a living pool are left alone, which lets the scene handler call this for
        // whatever scene was loaded.
        if (pool is null || !pool.IsAlive) return;
        var cfg = ctx.GetSystem<BossData>().Config;
        GameObject? holder = null;
        foreach (var name in PoolNames)
        {
            // A listed name may have no template, for instance a shot name that no roster boss's
            // numbers use and nobody else registered; it is skipped and gets no entry.
            if (!ctx.Prefabs.TryGet(name, out var prefab)) continue;
            // A name without a size of its own takes the size of "FX". With the built-in table
            // FX_GroundBoom gets 48, while FX_TaurenKnock is not listed and gets 6.
            int size = cfg.PoolSize(name, cfg.PoolSize("FX"));
            // An existing entry is kept with its own template and only grown by the loop below:
            // with a size of 12 and 5 items in its list, 7 are created; with 20 items nothing is
            // created or removed. Running this twice on an unchanged list therefore adds nothing
            // the second time.
            var entry = pool.GetPoolItem(name);
            if (entry is null)
            {
                // One holder serves all entries added in this call, and none is made when the pool
                // already has them all. It is deactivated before any template is put under it, so
                // the templates stay inactive in the hierarchy and never act in the scene.
                if (holder is null)
                {
                    holder = new GameObject("BossPoolTemplates");
                    holder.SetActive(false);
                    holder.transform.SetParent(pool.transform, false);
                }
                var template = prefab.Instantiate(holder.transform);
                // Named now: the pool's own set-up may already have run and would not name a late entry.
                entry = new PooledObject(template, 0) { poolItemName = name };
                // The entry starts with a count of 0, so the top-up loop creates its items in the
                // same way as for an entry that was there before.
                pool.ObjectPool.Add(entry);
            }
            while (entry.poolList.Count < size) entry.poolList.Add(entry.CreateItem(pool.transform));
        }
    }

    // --- bosses ------------------------------------------------------------------------------------

    private static void BuildBoss(GameObject go, BossDef def, BossStats s)
    {
        // The root carries the unit, its body collider, the shadow and the aura; the body, attack
        // box, attack point, effect point and ghosts hang under Pivot. Flipping or scaling Pivot
        // therefore moves those parts together and leaves the shadow and aura as they are. Put a
        // new part under Pivot only if it must follow the boss's facing.
        string name = def.name;
        go.layer = UnitEnemy.LAYER_MOVE;
        // Where the boss appears: x relative to the hero, y on the ground (the battle adds the hero's x).
        go.transform.localPosition = new Vec3(s.spawnX, s.spawnY, 0f);
        // The roster's kind picks the behaviour, not the name, so two roster entries of one kind
        // share a class and differ in their numbers. An unknown kind becomes a plain UnitBoss,
        // which matches no case of the switch at the end and gets no special parts.
        UnitBoss boss = def.kind switch
        {
            BossKind.Tauren => go.AddComponent<BossTauren>(),
            BossKind.OrcChampion => go.AddComponent<BossOrcChampion>(),
            BossKind.DeathHunter => go.AddComponent<BossDeathHunter>(),
            BossKind.Dragon => go.AddComponent<BossDragon>(),
            BossKind.Griffin => go.AddComponent<BossGriffin>(),
            _ => go.AddComponent<UnitBoss>(),
        };
        boss._teamType = eTeamType.Enemy;
        boss._unitType = eUnitType.Boss;
        boss._templateName = name;
        boss._hp = boss._maxHp = s.hp;
        boss._damage = s.damage;
        boss._moveSpeed = s.moveSpeed;
        boss._attackSpeed = s.attackSpeed;
        boss._idleSpeed = s.idleSpeed;
        boss._dashAttackSpeed = 1f;
        // The shot name alone decides this, not the roster's shoots flag: "OrcArrow" makes the
        // boss ranged, while null or an empty name makes it melee.
        boss._attackType = string.IsNullOrEmpty(s.projectile) ? eAttackType.Melee : eAttackType.Range;
        boss._attackSoundName = s.attackSound;
        boss._projectileName = s.projectile;
        boss._projectileType = s.flight;
        boss._isEnemyDash = false;
        boss._jumpAttackCheck = false;
        boss._isDeathPoison = false;

        var rig = go.AddComponent<Rigidbody2D>();
        // A kinematic body is not pushed about by gravity or collisions, so the boss's position is
        // left to code.
        rig.isKinematic = true;
        boss._rig = rig;
        var capsule = go.AddComponent<CapsuleCollider2D>();
        capsule.size = new Vec2(s.width, s.height);
        // Raising the capsule by half its height puts its lower end at the boss's origin, on the
        // ground: a height of 3.2 gives an offset of 1.6 and a span from 0 to 3.2.
        capsule.offset = new Vec2(0f, s.height * 0.5f);
        boss._sortingGroup = go.AddComponent<SortingGroup>();
        boss._sortingGroup.sortingLayerName = "Unit";

        var shadow = Child(go.transform, "Shadow", Vec3.Zero);
        var sr = shadow.AddComponent<ShapeRenderer>();
        sr.picture = new VectorPicture("Shadow").Add(VectorShape.Ellipse(Vec2.Zero, new Vec2(s.width * 0.7f, 0.18f), new Color(0, 0, 0, 0.35f)));
        // The shadow is the lowest part of the boss; the aura and the dragon's mist use -4 and so
        // draw over it but still behind the body.
        sr.sortingOrder = -5;
        boss._goShadow = shadow;

        var aura = Child(go.transform, "AngerAura", Vec3.Zero);
        var ar = aura.AddComponent<ShapeRenderer>();
        ar.picture = BossArt.AngerAura(s.height, s.width);
        ar.sortingOrder = -4;
        var pulse = aura.AddComponent<AngerAura>();
        pulse.target = ar;
        // The aura starts hidden; the boss holds it in _goAngerModeFx to show it when needed.
        aura.SetActive(false);
        boss._goAngerModeFx = aura;

        var pivot = Child(go.transform, "Pivot", Vec3.Zero);
        boss._spine = AddBody(Child(pivot.transform, "Body", Vec3.Zero), def, s, 1f);
        var picture = boss._spine.transform.Find("Picture");
        // AddBody makes a "Picture" child only when there is no skeleton file. With a picture its
        // ShapeRenderer is used; with a skeleton the lookup finds nothing and the skeleton
        // animation serves as the renderer. Renaming that child in AddBody would leave a picture
        // boss without a renderer here.
        boss._meshRenderer = picture?.gameObject.GetComponent<ShapeRenderer>() ?? (Renderer?)boss._spine.skeletonAnimation;

        // The box is centred reachOffset ahead of the pivot and is reach wide. The built-in
        // OrcChampion has a reach of 9 and an offset of 4, so it covers x from -0.5 to 8.5,
        // slightly behind the boss as well. Half the height as y makes it span the boss from foot
        // to head.
        var range = Child(pivot.transform, "AttackRange", new Vec3(s.reachOffset, s.height * 0.5f, 0f));
        range.layer = LAYER_AREA;
        var box = range.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vec2(s.reach, s.height);
        var area = range.AddComponent<AttackRangeColl>();
        area._coll = box;
        boss._attackRangeColl = area;

        boss._tsAttackPos = Child(pivot.transform, "AttackPos", new Vec3(s.width * 0.5f, s.height * 0.6f, 0f)).transform;
        var fxPos = Child(pivot.transform, "FxPos", new Vec3(s.width * 0.8f, 0.05f, 0f)).transform;
        boss._hpBar = BattleContent.BuildHpBar(go.transform, s.height + 0.35f, mine: false, w: 1.6f, h: 0.14f, textSize: 0.2f);
        // The boss's health is shown across the top of the screen (BossHpBar); the bar keeps counting unseen.
        var barParts = new List<Renderer>();
        // Inactive children are included so that a part switched on later does not appear. Only
        // the renderers are disabled; the objects and the bar component stay as they were.
        boss._hpBar.GetComponentsInChildren(barParts, includeInactive: true);
        foreach (var r in barParts) r.enabled = false;

        // This runs last because the cases hand out parts made above, such as the effect point,
        // capsule and pivot. A new kind needs a case here if its class has fields that the common
        // part does not fill.
        switch (boss)
        {
            case BossTauren t:
                t._fxPos = fxPos;
                t._waveAttackCoolMax = s.waveAttackCoolMax;
                t._jumpAttackCoolMax = s.jumpAttackCoolMax;
                t._runAttackCoolMax = s.runAttackCoolMax;
                AddGhosts(boss, pivot.transform, def, s, 3);
                break;
            case BossOrcChampion o:
                o._tsFxPos = fxPos;
                o._multiShot = go.AddComponent<MultiShot1>();
                o._multiShot._unitEntity = o;
                break;
            case BossDeathHunter h:
                h._capsule = capsule;
                // Unlike the cooldowns of the Tauren and Griffin, this one is fixed here and does
                // not come from the numbers file.
                h._dashMaxCoolTime = 2f;
                AddGhosts(boss, pivot.transform, def, s, 3);
                break;
            case BossDragon d:
                var mist = Child(go.transform, "GroundMist", new Vec3(0f, 0.05f, 0f));
                var mr = mist.AddComponent<ShapeRenderer>();
                mr.picture = BossArt.GroundRing(Color.Hex("#A6E3A1"));
                mr.sortingOrder = -4;
                // The ring grows with the boss: the built-in width of 2.2 gives a scale of 1.76.
                mist.transform.localScale = new Vec3(s.width * 0.8f, s.width * 0.8f, 1f);
                d._goFxGround = mist;
                break;
            case BossGriffin g:
                g._multiShot1 = go.AddComponent<MultiShot1>();
                g._multiShot1._unitEntity = g;
                var tp = go.AddComponent<Teleport>();
                tp._entity = g;
                tp._coolTimeMax = s.teleportCoolMax;
                g._teleport = tp;
                g._thunderCoolMax = s.thunderCoolMax;
                break;
        }
    }

    private static GameObject Child(Transform parent, string name, Vec3 localPos)
    {
        var go = new GameObject(name);
        // Passing false keeps the child's local values instead of its world placement, so it takes
        // on the parent's position and scale; localPos is then measured from the parent.
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPos;
        return go;
    }

    /// <summary>The body: the boss's skeleton when its file ships, else its picture brought to life by <see cref="BossPose"/>.</summary>
    private static UnitBody AddBody(GameObject go, BossDef def, BossStats s, float alpha)
    {
        string name = def.name;
        SkeletonAnimation? sa = null;
        // sa stays null when no skeleton file exists, and the test further down uses that to build
        // the picture instead, so a body has exactly one of the two looks.
        if (BattleContent.HasSkeletonFile(name))
        {
            sa = go.AddComponent<SkeletonAnimation>();
            // A skeleton drawn in one look only keeps its default skin.
            if (SkeletonDataLibrary.Instance.Get(name)?.FindSkin(s.skin) != null) sa.initialSkinName = s.skin;
            sa.sortingLayerName = "Unit";
            sa.skeletonDataName = name;
        }
        var body = go.AddComponent<UnitBody>();
        body.skeletonAnimation = sa;
        body.initialSkinName = s.skin;
        // The same three times from the numbers feed the clip table for both looks, so the hit
        // moment does not depend on whether a skeleton is present.
        body.clips = ClipTable.Make(s.attackClip, s.attackHit, s.deathClip);
        if (sa is null)
        {
            var pic = Child(go.transform, "Picture", Vec3.Zero);
            var r = pic.AddComponent<ShapeRenderer>();
            r.picture = BossArt.Body(def.kind, name, s.height);
            r.sortingLayerName = "Unit";
            // The alpha tells the looks apart: 1 for the boss itself and 0.5 for the see-through
            // dash ghosts.
            r.color = new Color(1f, 1f, 1f, alpha);
            var pose = go.AddComponent<BossPose>();
            // The pose gets the body to follow, the transform to move and the renderer to tint;
            // all three are created in this method, so they belong to the same figure.
            pose.body = body;
            pose.picture = pic.transform;
            pose.renderer = r;
        }
        return body;
    }

    private static void AddGhosts(UnitBoss boss, Transform pivot, BossDef def, BossStats s, int count)
    {
        // Each ghost is a complete body of its own with the boss's look and clips, not a copy of
        // the current pose. They sit under the pivot and so share the boss's facing, and they stay
        // inactive until a dash needs them.
        var ghosts = new UnitBody[count];
        for (int i = 0; i < count; i++)
        {
            var g = Child(pivot, "DashGhost" + (i + 1), Vec3.Zero);
            ghosts[i] = AddBody(g, def, s, 0.5f);
            g.SetActive(false);
        }
        boss._spineDashList = ghosts;
    }


    // --- attack objects -------------------------------------------------------------------------------

    private static AttackRangeColl AddArea(GameObject go, Vec2 size, Vec2 offset)
    {
        // The box gets its own child so it can sit on the area layer while the parent keeps its
        // layer. As a trigger it reports overlaps without blocking anything.
        var area = Child(go.transform, "Area", Vec3.Zero);
        area.layer = LAYER_AREA;
        var box = area.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = size;
        box.offset = offset;
        var coll = area.AddComponent<AttackRangeColl>();
        coll._coll = box;
        return coll;
    }

    private static ShapeRenderer AddPicture(GameObject parent, string name, VectorPicture picture, string layer = "Fx", int order = 0)
    {
        // The picture is a separate child so that it can be scaled, flipped or hidden without
        // touching the attack box, which AddArea puts on a sibling.
        var go = Child(parent.transform, name, Vec3.Zero);
        var r = go.AddComponent<ShapeRenderer>();
        r.picture = picture;
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        return r;
    }

    private static void BuildWave(GameObject go)
    {
        var wave = go.AddComponent<WaveAttack>();
        // Behind the units: the shock never covers the hero it runs at.
        var flip = AddPicture(go, "Picture", BossArt.Wave(), "Default", 2);
        var dust = flip.gameObject.AddComponent<ParticleBurst>();
        // The count and the maximum match, so one burst fills the store exactly and playOnEnable
        // replays it each time the wave is taken from the pool and switched on.
        dust.count = 6;
        dust.maxParticles = 6;
        dust.playOnEnable = true;
        dust.lifetime = 0.4f;
        dust.speedMin = 0.5f;
        dust.speedMax = 1.5f;
        dust.spreadAngle = 90f;
        dust.startColor = Color.Hex("#C8A070");
        dust.sortingLayerName = "Default";
        wave._tsFlip = flip.transform;
        // A low streak of dust behind the crest shows where it came from and how fast it runs.
        var streak = new GameObject("Streak");
        streak.transform.SetParent(go.transform, false);
        streak.transform.localPosition = new Vec3(0f, 0.3f, 0f);
        streak.transform.localPosition = new Vec3(0f, 0.15f, 0f);
        var trail = BattleArt.Trail(streak, 0.25f, 0.3f, 0.05f, Color.Hex("#C8A070").WithAlpha(0.45f), Color.Hex("#8A5A3A").WithAlpha(0f));
        trail.sortingLayerName = "Default";
        // One below the crest's order of 2 on the same layer, so the streak is drawn behind the
        // crest.
        trail.sortingOrder = 1;
        wave._attackRangeColl = AddArea(go, new Vec2(1.2f, 1.2f), new Vec2(0f, 0.6f));
    }

    private static void BuildFireStone(GameObject go)
    {
        // The stone's picture and its 0.5 by 0.5 box are both centred on the root, so whatever
        // moves the root moves what is seen and what hits together.
        var stone = go.AddComponent<FireStoneShower>();
        var pic = AddPicture(go, "Stone", BossArt.FireStone(), "Fx", 3);
        stone._goStone = pic.gameObject;
        stone._attackRangeColl = AddArea(go, new Vec2(0.5f, 0.5f), Vec2.Zero);
    }

    private static void BuildMoveBat(GameObject go)
    {
        var swarm = go.AddComponent<MoveBat>();
        // The eight bats share this one picture; only their objects, renderers and trails are
        // separate.
        var bat = BossArt.Bat();
        for (int i = 0; i < 8; i++)
        {
            var b = Child(go.transform, "Bat" + (i + 1), Vec3.Zero);
            var r = b.AddComponent<ShapeRenderer>();
            r.picture = bat;
            r.sortingLayerName = "Fx";
            var wing = Color.Hex("#5B4B7A");
            var trail = BattleArt.Trail(b, 0.2f, 0.12f, 0f, wing.WithAlpha(0.6f), wing.WithAlpha(0f));
            trail.minVertexDistance = 0.1f; // a short tail keeps within the trail's first store
            b.SetActive(false);
            // Both lists are filled in the same step, so one index means the same bat in each.
            // Keep them equally long and in the same order.
            swarm._spineList.Add(b.transform);
            swarm._trailList.Add(trail);
        }
    }

    private static void BuildBlackHole(GameObject go)
    {
        // The hole reuses the dragon's projectile class with a speed of 0. Its look sits under its
        // own child, apart from the attack box, so the swirl cannot turn the box. That box is 3.6
        // high and centred at -1.2, so it reaches from 0.6 above the origin to 3.0 below it.
        var hole = go.AddComponent<DragonProjectile>();
        hole._name = BossDragon.BLACK_HOLE_POOL_NAME;
        hole._moveSpeed = 0f;
        hole._fxName = "FX_BlackHole";
        var look = Child(go.transform, "Look", Vec3.Zero);
        var swirl = look.AddComponent<BlackHoleSwirl>();
        var arms = AddPicture(look, "Arms", BossArt.BlackHoleArms(), "Fx", 1);
        AddPicture(look, "Core", BossArt.BlackHoleCore(), "Fx", 2);
        swirl.arms = arms.transform;
        var sparks = look.AddComponent<ParticleBurst>();
        sparks.count = 10;
        sparks.maxParticles = 10;
        sparks.playOnEnable = true;
        sparks.lifetime = 0.6f;
        sparks.speedMin = 0.5f;
        sparks.speedMax = 1.2f;
        sparks.startColor = Color.Hex("#A6E3A1");
        sparks.sortingLayerName = "Fx";
        // The pull zone reaches down to the ground, where the hero stands.
        hole._attackRangeColl = AddArea(go, new Vec2(2.2f, 3.6f), new Vec2(0f, -1.2f));
    }

    // --- shots --------------------------------------------------------------------------------------------

    private static void RegisterShots(EngineContext ctx, BossConfig cfg, bool reload)
    {
        // One template is made for each roster boss that names a shot, using that boss's kind and
        // numbers.
        for (int i = 0; i < cfg.roster.Count; i++)
        {
            var def = cfg.roster[i];
            var s = cfg.Get(def.name);
            if (string.IsNullOrEmpty(s.projectile)) continue;
            // A boss may name a shot without giving its numbers; the defaults of ShotStats are
            // used then.
            var shot = s.shot ?? new ShotStats();
            string shotName = s.projectile;
            var kind = def.kind;
            Put(ctx, reload, shotName, go => BuildShot(go, kind, shotName, shot));
        }
    }

    private static void BuildShot(GameObject go, BossKind kind, string name, ShotStats s)
    {
        Projectile shot;
        VectorPicture look;
        // The kind of the boss that fires selects the class and the look, whatever the shot is
        // called. Kinds without a case, DeathHunter among them, share the plain arrow class with
        // dark colours.
        switch (kind)
        {
            case BossKind.Dragon:
                shot = go.AddComponent<DragonProjectile>();
                look = BossArt.DragonFire();
                break;
            case BossKind.Griffin:
                shot = go.AddComponent<GriffinProjectile>();
                look = BossArt.BigArrow(Color.Hex("#8A6B3F"), Color.Hex("#8FD3FF"), Color.Hex("#E8DCC0"));
                break;
            case BossKind.OrcChampion:
                shot = go.AddComponent<DeathHunterProjectile>();
                look = BossArt.BigArrow(Color.Hex("#5A3A22"), Color.Hex("#FF8A3D"), Color.Hex("#B03A48"));
                break;
            default:
                shot = go.AddComponent<DeathHunterProjectile>();
                look = BossArt.BigArrow(Color.Hex("#2B2238"), Color.Hex("#C9CED6"), Color.Hex("#B03A48"));
                break;
        }
        shot._name = name;
        shot._moveSpeed = s.speed;
        shot._gravityValue = s.gravity;
        shot._rotateValue = s.rotate;
        shot._fxName = s.fx;
        shot._hitSoundName = s.sound;
        var pic = AddPicture(go, "Picture", look, "Fx", 5);
        // The second switch goes by class because each class keeps its picture in a field of its
        // own. Adding a projectile class above without a case here leaves its picture unlinked.
        switch (shot)
        {
            case DeathHunterProjectile a:
                a._tsScale = pic.transform;
                // The facing helper and the shot are given the same picture transform, so turning
                // and scaling act on one object.
                var facing = go.AddComponent<ShotFacing>();
                facing.shot = a;
                facing.picture = pic.transform;
                break;
            // These two do not scale themselves by the record: drawn at the volley's half size here.
            case DragonProjectile d:
                d._tsFlip = pic.transform;
                pic.transform.localScale = new Vec3(0.5f, 0.5f, 1f);
                break;
            case GriffinProjectile g:
                g._tsFlip = pic.transform;
                pic.transform.localScale = new Vec3(0.5f, 0.5f, 1f);
                break;
        }
        // The box hangs on the root, not under the picture, so the half scale set above does not
        // shrink it: a width of 0.6 stays 0.6.
        shot._attackRangeColl = AddArea(go, new Vec2(s.width, s.height), Vec2.Zero);
    }

    // --- effects -------------------------------------------------------------------------------------

    private static void RegisterEffects(EngineContext ctx, bool reload)
    {
        // After the look, each row gives the life in seconds, the spark colour, the spark count
        // and the start and end scale. A name has to be in PoolNames as well, or AddPoolEntries
        // adds no items for it.
        Fx(ctx, reload, "FX_TaurenKnock", BossArt.Star(Color.Hex("#FFD647"), Color.Hex("#FFF2C0"), 7), 0.45f, "#FFD647", 10, 0.3f, 1.2f);
        Fx(ctx, reload, "FX_TaurenGround", BossArt.GroundRing(Color.Hex("#C8A070")), 0.6f, "#C8A070", 10, 0.4f, 1.6f, up: true);
        Fx(ctx, reload, "FX_GroundBoom", BossArt.Star(Color.Hex("#FF8A3D"), Color.Hex("#FFD647"), 8), 0.5f, "#FF8A3D", 8, 0.25f, 1.1f, up: true, radius: 0.6f);
        Fx(ctx, reload, "FX_DethHunterSkill", BossArt.Smoke(Color.Hex("#4A3A5A")), 0.6f, "#B03A48", 8, 0.5f, 1.3f, radius: 0.7f);
        Fx(ctx, reload, "FX_DragonHide", BossArt.Smoke(Color.Hex("#3B2B4A")), 0.7f, "#5B4B7A", 12, 0.5f, 1.4f, radius: 0.9f);
        Fx(ctx, reload, "FX_BatBoom", BossArt.Smoke(Color.Hex("#5B4B7A")), 0.4f, "#6B4B8A", 6, 0.3f, 1f, radius: 0.25f);
        Fx(ctx, reload, "FX_GriffinTeleport", BossArt.Star(Color.Hex("#E8DCC0"), Color.Hex("#8FD3FF"), 6), 0.5f, "#E8DCC0", 12, 0.3f, 1.4f, radius: 0.8f);
        Fx(ctx, reload, "FX_GriffinSkill", BossArt.Bolt(), 0.45f, "#8FD3FF", 10, 0.8f, 1.05f, radius: 1f);
        Fx(ctx, reload, "FX_BlackHole", BossArt.Star(Color.Hex("#3B2B4A"), Color.Hex("#A6E3A1"), 9), 0.5f, "#A6E3A1", 12, 0.5f, 1.1f, radius: 0.25f);
        Fx(ctx, reload, "FX_DragonFire", BossArt.Star(Color.Hex("#4E7A63"), Color.Hex("#A6E3A1"), 7), 0.45f, "#A6E3A1", 8, 0.4f, 1.2f, up: true, radius: 0.4f);
        Fx(ctx, reload, "FX_GriffinHit", BossArt.Star(Color.Hex("#8FD3FF"), Color.Hex("#E8F1F2"), 6), 0.35f, "#8FD3FF", 6, 0.4f, 1.1f, radius: 0.3f);
    }

    private static void Fx(EngineContext ctx, bool reload, string name, VectorPicture look, float life, string sparkColor, int sparks,
        float startScale, float endScale, bool up = false, float radius = 1f)
    {
        Put(ctx, reload, name, go => BuildEffect(go, name, look, life, Color.Hex(sparkColor), sparks, startScale, endScale, up, radius));
    }

    private static void BuildEffect(GameObject go, string name, VectorPicture look, float life, Color spark, int sparks,
        float startScale, float endScale, bool up, float radius)
    {
        // The radius sits on a parent of the animated picture, so it multiplies the animated scale
        // instead of being overwritten by it. FX_GroundBoom has a radius of 0.6 and runs from 0.25
        // to 1.1, which shows as 0.15 to 0.66.
        var holder = Child(go.transform, "Scale", Vec3.Zero);
        holder.transform.localScale = new Vec3(radius, radius, 1f);
        var r = AddPicture(holder, "Picture", look);
        var anim = go.AddComponent<FxAnim>();
        anim.lifetime = life;
        anim.startScale = startScale;
        anim.endScale = endScale;
        anim.target = r;
        var burst = go.AddComponent<ParticleBurst>();
        burst.count = sparks;
        // A burst replayed while its last sparks live replaces them, so the particle store never grows.
        burst.maxParticles = Math.Max(sparks, 1);
        burst.playOnEnable = true;
        // Sparks end before the effect does: a life of 0.5 gives them 0.4 seconds. Their speed and
        // size grow with the radius, so at 0.6 they fly at 0.9 to 2.1 and measure 0.11.
        burst.lifetime = life * 0.8f;
        burst.speedMin = radius * 1.5f;
        burst.speedMax = radius * 3.5f;
        burst.direction = 90f;
        // With up set, the sparks leave in a 120 degree fan around straight up and gravity brings
        // them down again; otherwise they spread all round and are not pulled.
        burst.spreadAngle = up ? 120f : 360f;
        burst.gravity = up ? 6f : 0f;
        burst.startSize = 0.08f + 0.05f * radius;
        burst.startColor = spark;
        // Fading to the same colour with no alpha keeps the hue steady while the spark vanishes.
        burst.endColor = spark.WithAlpha(0f);
        burst.sortingLayerName = "Fx";
        var push = go.AddComponent<PushObject>();
        push._name = name;
        // The delay equals the animation's life. A shorter one would cut off the animation, and
        // below 80 percent of the life the sparks too.
        push._destroyDelay = life;
    }
}
