/*
 * Follows the boss roster from its JSON text into the running game. The shipped roster must equal
 * BossRoster.BuiltIn, an edited one is played through a ScreenHarness, and a broken one must be
 * reported and replaced. Edits are written as "old => new" and applied to copies of the shipped
 * text, so they depend on its exact wording and spacing: reformatting the JSON or changing a
 * quoted number means updating the edits here too.
 */
using Engine;

namespace vexmoor.Tests;

/// <summary>The boss roster of assets/bosses/roster.json: which bosses the stages call, their numbers' files, names and showcase.</summary>
public sealed class BossRosterTests
{
    private static readonly string ShippedRoster = File.ReadAllText(Path.Combine(EditedAssets.Shipped, "bosses", BossRoster.File));

    [Fact]
    public void The_shipped_roster_loads_without_errors_and_matches_the_built_in_one()
    {
        var cfg = BossConfig.Load(EditedAssets.Shipped);
        Assert.Empty(cfg.errors);
        var (r, d) = (cfg.roster, BossRoster.BuiltIn);
        Assert.Equal(d.Names, r.Names);
        // The names were compared first, so both rosters have the same length and order and can be
        // read by the same index.
        for (int i = 0; i < d.Count; i++)
            Assert.Equal((d[i].kind, d[i].stats, d[i].nameENG, d[i].nameKOR, d[i].shoots, d[i].showcaseBackground, d[i].signatureDelay),
                (r[i].kind, r[i].stats, r[i].nameENG, r[i].nameKOR, r[i].shoots, r[i].showcaseBackground, r[i].signatureDelay));
    }

    [Fact]
    public void An_edited_roster_changes_the_called_boss_its_numbers_file_its_shown_names_and_its_showcase()
    {
        // The copied file gets hp 4321 instead of 9000, so the hp found in battle shows which file
        // was read. The entry's name and kind stay as they were; only its file, shown names and
        // showcase values change.
        using var assets = new EditedAssets()
            .CopyAs("bosses/Boss_Dragon.json", "bosses/Boss_BoneWyrm.json", "\"hp\": 9000 => \"hp\": 4321")
            .Edit("bosses/roster.json",
                "\"stats\": \"Boss_Dragon.json\" => \"stats\": \"Boss_BoneWyrm.json\"",
                "\"nameENG\": \"DeathDragon\", \"nameKOR\": \"데스 드래곤\" => \"nameENG\": \"Bone Wyrm\", \"nameKOR\": \"뼈 용\"",
                "\"showcaseBackground\": 0, \"signatureDelay\": 1.2 => \"showcaseBackground\": 2, \"signatureDelay\": 0.5");
        using var h = new ScreenHarness(args: new Dictionary<string, string> { ["boss-demo"] = "Boss_Dragon" }, assetsDir: assets.Path);
        // Checked early, because a rejected edit would bring back the built-in values and make the
        // later failures misleading.
        Assert.Empty(BossData.Current.errors);
        h.CloseNotice();
        h.Tap(h.Find("Lobby/BtnBattle"));
        h.Host.StepSeconds(1.6f);
        h.Tap(h.Screen.OfferedButtons[0]);
        UnitBoss? boss = null;
        // Being in the enemy list is not enough: the battle is stopped during the introduction, so
        // the wait also needs _stop to be clear. The boss is kept in the outer variable for the
        // checks that follow.
        Assert.True(h.Host.StepUntil(() =>
        {
            foreach (var e in h.Battle._enemyList) if (e is UnitBoss b) boss = b;
            return boss != null && !h.Battle._stop;
        }, 900), "the boss never finished its introduction");
        h.Host.Step(2);

        // The class follows the unchanged kind, not the name of the numbers file.
        Assert.IsType<BossDragon>(boss);
        Assert.Equal((4321, 4321), (boss!._hp, boss._maxHp));
        Assert.Equal("Bone Wyrm", h.Screen.GetComponentInChildren<BossHpBar>(true)!._txtName!.text);
        Assert.Equal("뼈 용", CvsBattle.BossTitle("Boss_Dragon", ko: true));
        Assert.True(ShowcasePlan.TryParse("boss:Boss_Dragon", out var plan, out var error), error);
        Assert.Equal((BattleBackdrops.Graveyard, 0.5f), (plan.background, ShowcasePlan.SignatureDelay("Boss_Dragon")));
    }

    [Fact]
    public void A_broken_numbers_file_the_roster_names_is_reported_under_its_own_name()
    {
        using var assets = new EditedAssets()
            .CopyAs("bosses/Boss_Tauren.json", "bosses/Boss_TaurenHard.json", "\"hp\": 3000 => \"hp\": -5")
            .Edit("bosses/roster.json", "\"stats\": \"Boss_Tauren.json\" => \"stats\": \"Boss_TaurenHard.json\"");
        var cfg = BossConfig.Load(assets.Path);
        // Comparing the whole list proves there is exactly one error and that it carries the file
        // name given in the roster, not one built from the boss name.
        Assert.Equal(new[] { "bosses/Boss_TaurenHard.json: $.hp: must be above 0; using the built-in values." }, cfg.errors);
        // The fallback is found by boss name, so Boss_Tauren gets its built-in 3000 although its
        // file has another name.
        Assert.Equal(3000, cfg.Get("Boss_Tauren").hp);
    }

    /// <summary>
    /// Indexes in the messages start at zero, so bosses[3] is the dragon and bosses[4] the entry
    /// after it. The extra boss makes six entries where five are required. A numeric kind is
    /// refused like an unknown name, and stats may neither leave the bosses folder nor point at
    /// pool.json.
    /// </summary>
    [Theory]
    [InlineData("not json", "bosses/roster.json: $")]
    [InlineData("\"bosses\": [ => \"wings\": 2, \"bosses\": [", "bosses/roster.json: $.wings")]
    [InlineData("\"bosses\": [ => \"bosses\": [ { \"name\": \"Boss_Extra\", \"kind\": \"Tauren\", \"stats\": \"Boss_Tauren.json\", \"nameENG\": \"E\", \"nameKOR\": \"E\" },",
        "bosses/roster.json: $.bosses: must list 5 bosses")]
    [InlineData("\"name\": \"Boss_Dragon\" => \"name\": \"Dragon\"", "bosses/roster.json: $.bosses[3].name: must be \"Boss_\"")]
    [InlineData("\"name\": \"Boss_Dragon\" => \"name\": \"Boss_Tauren\"", "bosses/roster.json: $.bosses[3].name: Boss_Tauren is listed twice")]
    [InlineData("\"kind\": \"Dragon\" => \"kind\": \"Hydra\"", "bosses/roster.json: $.bosses[3].kind")]
    [InlineData("\"kind\": \"Dragon\" => \"kind\": 9", "bosses/roster.json: $.bosses[3].kind: must be one of")]
    [InlineData("\"stats\": \"Boss_Dragon.json\" => \"stats\": \"../battle/units.json\"", "bosses/roster.json: $.bosses[3].stats")]
    [InlineData("\"stats\": \"Boss_Dragon.json\" => \"stats\": \"pool.json\"", "bosses/roster.json: $.bosses[3].stats")]
    [InlineData("\"nameKOR\": \"데스 드래곤\" => \"nameKOR\": \"\"", "bosses/roster.json: $.bosses[3].nameENG, nameKOR: must not be empty")]
    [InlineData("\"showcaseBackground\": 3 => \"showcaseBackground\": 4", "bosses/roster.json: $.bosses[4].showcaseBackground: must be 0 to 3")]
    [InlineData("\"signatureDelay\": 1.7 => \"signatureDelay\": -1", "bosses/roster.json: $.bosses[4].signatureDelay")]
    public void A_broken_roster_is_named_with_its_member_and_the_built_in_roster_is_used(string edit, string message)
    {
        // Only the roster is written here. The folder holds no boss number files, so the hp of
        // 9000 checked at the end comes from the built-in values.
        using var dir = new TempDir();
        Directory.CreateDirectory(Path.Combine(dir.Path, "bosses"));
        string text = EditedAssets.Apply(ShippedRoster, edit);
        File.WriteAllText(Path.Combine(dir.Path, "bosses", BossRoster.File), text);
        var cfg = BossConfig.Load(dir.Path);
        Assert.Contains(cfg.errors, e => e.StartsWith(message, StringComparison.Ordinal));
        Assert.All(cfg.errors, e => Assert.EndsWith("; using the built-in values.", e));
        // The same instance is expected, so one bad member discards the whole loaded roster
        // instead of mixing its good entries with built-in ones.
        Assert.Same(BossRoster.BuiltIn, cfg.roster);
        Assert.Equal(9000, cfg.Get("Boss_Dragon").hp);
    }
}
