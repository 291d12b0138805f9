/*
 * Checks that the numbers in the progression file reach the game: what a level needs, the decade
 * bonus, the endless bosses, the goblin's visits and the cards on offer. LoadEdited changes a copy
 * of the shipped text and loads it. The record is then set in the ProgressionData system, or the
 * whole game is started on an edited assets directory. The battle and the screens are asked for
 * their results, so a number still fixed in the code would show up as a failure. The last test
 * breaks one member at a time and expects the built-in values.
 */
using Engine;
using vexmoor;

using Vexmoor.Tests.Battle;

namespace vexmoor.Tests;

/// <summary>The progression record of assets/progression/progression.json: experience, decade bonus, endless bosses.</summary>
public sealed class ProgressionRecordTests
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "assets");
    private static string ShippedText => File.ReadAllText(Path.Combine(Shipped, "progression", Progression.File));

    /// <summary>The shipped file with each edit "from => to" made (each must match).</summary>
    private static Progression LoadEdited(TempDir dir, params string[] edits)
    {
        Directory.CreateDirectory(Path.Combine(dir.Path, "progression"));
        // The edits are matched against the shipped text, so changing a number or the spacing in
        // that file means changing the edit strings in these tests too.
        File.WriteAllText(Path.Combine(dir.Path, "progression", Progression.File), EditedAssets.Apply(ShippedText, edits));
        return Progression.Load(dir.Path);
    }

    [Fact]
    public void The_shipped_file_loads_without_errors_and_matches_the_built_in_numbers()
    {
        var p = Progression.Load(Shipped);
        Assert.Empty(p.errors);
        var d = Progression.Defaults();
        Assert.Equal(d.expTable, p.expTable);
        Assert.Equal((d.decadeBonus.lastEarlyStage, d.decadeBonus.early, d.decadeBonus.late),
            (p.decadeBonus.lastEarlyStage, p.decadeBonus.early, p.decadeBonus.late));
        Assert.Equal((d.endless.baseHp, d.endless.hpCap, d.endless.challengeBaseHp, d.endless.challengeHpCap),
            (p.endless.baseHp, p.endless.hpCap, p.endless.challengeBaseHp, p.endless.challengeHpCap));
        // The last early stage is itself still early: stage 30 gives 250 and stage 31 is the first
        // to give 375.
        Assert.Equal((250, 250, 375), (p.DecadeBonus(10), p.DecadeBonus(30), p.DecadeBonus(31)));
        Assert.Equal((d.goblin.earlyEvery, d.goblin.lateFromStage, d.goblin.lateEvery, d.offers.skillCards, d.offers.bonusCards),
            (p.goblin.earlyEvery, p.goblin.lateFromStage, p.goblin.lateEvery, p.offers.skillCards, p.offers.bonusCards));
    }

    [Fact]
    public void A_changed_experience_table_in_the_asset_changes_what_a_level_needs()
    {
        using var dir = new TempDir();
        var p = LoadEdited(dir, "[3, 6, 6, 12, => [5, 6, 6, 12,");
        Assert.Empty(p.errors);
        // Set before the start, so the battle already runs its first frame with the edited record.
        // The first entry of the table is what level 1 needs, hence 5.
        using var h = new ScreenHarness(beforeStart: () => EngineContext.Current.GetSystem<ProgressionData>().Set(p));
        Assert.Equal(1, h.Battle.lv);
        Assert.Equal(5, h.Battle.GetNeedExp());
    }

    [Fact]
    public void Changed_endless_caps_and_decade_bonus_in_the_asset_change_the_spawned_boss_and_the_wave_bonus()
    {
        using var dir = new TempDir();
        var p = LoadEdited(dir, "\"hpCap\": 150000 => \"hpCap\": 90000", "\"late\": 375 => \"late\": 400",
            "\"challengeBaseHp\": 10000 => \"challengeBaseHp\": 12000");
        Assert.Empty(p.errors);
        using var b = new BattleHost();
        // Set after the battle has started, which works because the bonus and the boss numbers are
        // taken from the record when they are asked for.
        EngineContext.Current.GetSystem<ProgressionData>().Set(p);
        Assert.Equal((250, 400), (MNBattle.DecadeBonus(30), MNBattle.DecadeBonus(31)));
        // At stage 51 the challenge boss has exactly the base hp, so the edited 12000 shows
        // through without any growth on top.
        Assert.Equal((200, 12000), MNBattle.EndlessBossStats(51, challenge: true));
        b.Hero._isInvi = true;
        // Far enough into the endless stages for the growing hp to pass the cap, so the boss must
        // come with exactly the edited 90000. The hero was made invulnerable so that it outlives
        // the wait.
        b.Battle._stageNo = 230;
        b.Battle.CreateEnemy();
        Assert.True(b.Host.StepUntil(() => b.Battle._enemyList.Count == 1, 300), "no boss came");
        var boss = b.Battle._enemyList[0];
        Assert.Equal((2000, 90000, 90000), (boss._damage, boss._hp, boss._maxHp));
    }

    [Fact]
    public void A_changed_goblin_cadence_and_card_counts_in_the_asset_change_when_it_comes_and_what_is_offered()
    {
        using var dir = new TempDir();
        var p = LoadEdited(dir, "\"earlyEvery\": 5 => \"earlyEvery\": 4", "\"lateFromStage\": 50 => \"lateFromStage\": 40",
            "\"skillCards\": 3 => \"skillCards\": 2", "\"bonusCards\": 2 => \"bonusCards\": 1");
        Assert.Empty(p.errors);
        // Below stage 40 the goblin comes after multiples of 4, so after 4 but not 5. From 40 on
        // multiples of 3 count: 40 is a multiple of 4 but no longer qualifies, while 42 is 14 x 3.
        Assert.Equal((true, false, false, true), (p.GoblinAfter(4), p.GoblinAfter(5), p.GoblinAfter(40), p.GoblinAfter(42)));

        // The block disposes this battle before the harness below starts its own game, so
        // EngineContext.Current refers to one game at a time.
        using (var b = new BattleHost())
        {
            EngineContext.Current.GetSystem<ProgressionData>().Set(p);
            b.Hero._isInvi = true;
            b.Battle._stageNo = 3;
            b.Battle.lv = MNBattle.MAX_LEVEL; // no skill choice in the way
            // Kills the only enemy at once, which ends stage 3. The goblin is due after stage 4
            // under the edited cadence, and exactly one request for it must have been made.
            b.Spawn("Guard", 8f).BeHit(new HitInfo { _damage = 10000 });
            Assert.True(b.Host.StepUntil(() => b.Battle._stageNo == 4, 200));
            Assert.Equal(1, ScreenLink.Requests.showGoblin);
        }

        using var h = new ScreenHarness(beforeStart: () => EngineContext.Current.GetSystem<ProgressionData>().Set(p));
        h.Screen.ShowGoblin(() => { });
        Assert.Equal(1, h.Screen._bonusBtn.Count(x => x.activeSelf));
        h.Screen.OnClickGoblin();
        h.Screen.ShowSkill();
        Assert.Equal(2, h.Screen._skillBtn.Count(x => x.activeSelf));
    }

    [Fact]
    public void A_longer_experience_table_in_the_asset_lets_the_hero_level_past_the_old_top_level()
    {
        // Two more levels: level 13 now needs 1, level 14 needs 80, so 15 is the top.
        using var assets = new EditedAssets().Edit("progression/progression.json", "46, 51] => 46, 51, 1, 80]");
        using (var b = new BattleHost(assetsDir: assets.Path))
        {
            b.Hero._isInvi = true;
            b.Battle._stageNo = 3;
            // With the shipped table of twelve entries 13 is the top level, since the top is one
            // above the number of entries. Here a single kill pays the 1 that level 13 now needs,
            // and the 80 for level 14 stops the hero there.
            b.Battle.lv = 13;
            b.Spawn("Guard", 8f).BeHit(new HitInfo { _damage = 10000 });
            Assert.True(b.Host.StepUntil(() => b.Battle._stageNo == 4, 200));
            Assert.Equal(14, b.Battle.lv);
        }

        using var h = new ScreenHarness(assetsDir: assets.Path);
        // Level 14 is below the new top and must be shown as an ordinary level. Only 15 gets the
        // "Max" text, so the screen has to take the top from the table's length.
        h.Battle.lv = 14;
        h.Screen.RefreshExp();
        Assert.Equal("LV 14", h.Screen._txtLv!.text);
        h.Battle.lv = 15;
        h.Screen.RefreshExp();
        Assert.Equal("Max LV 15", h.Screen._txtLv.text);
    }

    /// <summary>
    /// Each row is an edit and the beginning of the message it must cause, with the path to the
    /// member; list positions count from 0. The row without an arrow is no JSON at all, so its
    /// message names the root. An hpCap of 100 is above 0 but below the baseHp of 20000, so it is
    /// the relation between the two that fails.
    /// </summary>
    [Theory]
    [InlineData("not json", "progression/progression.json: $")]
    [InlineData("\"expTable\": => \"wings\": 2, \"expTable\":", "progression/progression.json: $.wings")]
    [InlineData("[3, 6, 6, 12, 13, 20, 24, 27, 30, 33, 46, 51] => []", "progression/progression.json: $.expTable: must list")]
    [InlineData("[3, 6, 6, => [3, 0, 6,", "progression/progression.json: $.expTable[1]: must be above 0")]
    [InlineData("\"early\": 250 => \"early\": -1", "progression/progression.json: $.decadeBonus.early")]
    [InlineData("\"early\": 250 => \"early\": \"many\"", "progression/progression.json: $.decadeBonus.early")]
    [InlineData("\"baseHp\": 20000 => \"baseHp\": 0", "progression/progression.json: $.endless.baseHp: must be above 0")]
    [InlineData("\"hpCap\": 150000 => \"hpCap\": 100", "progression/progression.json: $.endless.hpCap: must not be below baseHp")]
    [InlineData("\"challengeHpCap\": 70000 => \"challengeHpCap\": 5", "progression/progression.json: $.endless.challengeHpCap")]
    [InlineData("\"earlyEvery\": 5 => \"earlyEvery\": 0", "progression/progression.json: $.goblin.earlyEvery: must be above 0")]
    [InlineData("\"lateEvery\": 3 => \"lateEvery\": -3", "progression/progression.json: $.goblin.lateEvery: must be above 0")]
    [InlineData("\"skillCards\": 3 => \"skillCards\": 4", "progression/progression.json: $.offers.skillCards: must be from 1 to 3")]
    [InlineData("\"bonusCards\": 2 => \"bonusCards\": 0", "progression/progression.json: $.offers.bonusCards: must be from 1 to 3")]
    public void A_broken_file_is_named_with_its_member_and_the_built_in_numbers_are_used(string edit, string message)
    {
        using var dir = new TempDir();
        var p = LoadEdited(dir, edit);
        Assert.Contains(p.errors, e => e.StartsWith(message, StringComparison.Ordinal));
        // The ending tells the reader of the log that the file's numbers are not in use, so each
        // message has to carry it.
        Assert.All(p.errors, e => Assert.EndsWith("; using the built-in values.", e));
        Assert.Equal(Progression.Defaults().expTable, p.expTable);
        // The same numbers are expected for every row. For the row with an hpCap of 100, for
        // example, the cap must read 150000 again and not the refused value.
        Assert.Equal((150000, 375), (p.endless.hpCap, p.DecadeBonus(31)));
        Assert.Equal((5, 3, 2), (p.goblin.earlyEvery, p.offers.skillCards, p.offers.bonusCards));
    }
}
