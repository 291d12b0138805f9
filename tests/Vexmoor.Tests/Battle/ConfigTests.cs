/*
 * Checks how BattleConfig.Load reads the battle data under an assets directory, both the shipped
 * copy beside the tests and small malformed files written for one test. Loading reports trouble
 * through the errors list while the built-in values take over, so the tests read that list as well
 * as the resulting numbers. One test goes further and starts a whole headless game on broken data.
 * Temporary directories get a fresh Guid in their name and are deleted in a finally block, so runs
 * do not meet each other's files.
 */
using vexmoor;

namespace Vexmoor.Tests.Battle;

public class ConfigTests
{
    /// <summary>
    /// Writes one battle file into a new directory and loads from there. The directory is gone
    /// before the caller sees the result, so Load has to finish its reading before it returns.
    /// </summary>
    private static BattleConfig LoadWith(string file, string json)
    {
        string dir = Path.Combine(Path.GetTempPath(), "vexmoor-cfg-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "battle"));
        File.WriteAllText(Path.Combine(dir, "battle", file), json);
        try { return BattleConfig.Load(dir); }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_shipped_files_load_without_errors_and_match_the_built_in_values()
    {
        var c = BattleConfig.Load(Path.Combine(AppContext.BaseDirectory, "assets"));
        Assert.Empty(c.errors);
        var d = UnitsData.Defaults();
        Assert.Equal(d.hero.hp, c.units.hero.hp);
        // Both sides are sorted because only the set of names counts: a wave name without an enemy
        // record, or a record for an unknown name, makes the lists differ.
        Assert.Equal(BattleConfig.WaveNames.OrderBy(n => n), c.units.enemies.Keys.OrderBy(n => n));
    }

    [Fact]
    public void The_built_in_battle_numbers_are_the_shipped_files_numbers()
    {
        // The built-in values stand in for a broken file; if they drifted from the file, a typo in one member
        // would quietly swap every number of that file for stale ones.
        var c = BattleConfig.Load(Path.Combine(AppContext.BaseDirectory, "assets"));
        Assert.Empty(c.errors);
        // System.Text.Json skips public fields by default. Data held in fields would then be
        // missing from both strings, and the comparisons would pass without looking at it.
        var opts = new System.Text.Json.JsonSerializerOptions { IncludeFields = true };
        string Json(object o) => System.Text.Json.JsonSerializer.Serialize(o, opts);
        // Enemies go in as a list sorted by key, so the order of entries in the file does not
        // matter. The members are picked by hand, so a new member of UnitsData is compared only
        // once it is named here.
        string Sorted(UnitsData u) => Json(new { u.hero, u.blades, enemies = u.enemies.OrderBy(e => e.Key).ToList() });
        Assert.Equal(Json(new FieldData()), Json(c.field));
        Assert.Equal(Sorted(UnitsData.Defaults()), Sorted(c.units));
        Assert.Equal(Json(ShotsData.Defaults().shots.OrderBy(e => e.Key).ToList()), Json(c.shots.shots.OrderBy(e => e.Key).ToList()));
        Assert.Equal(Json(PoolData.Defaults().sizes.OrderBy(e => e.Key).ToList()), Json(c.pool.sizes.OrderBy(e => e.Key).ToList()));
        Assert.Equal(Json(PoolData.Defaults().effectDelays.OrderBy(e => e.Key).ToList()), Json(c.pool.effectDelays.OrderBy(e => e.Key).ToList()));
    }

    /// <summary>
    /// A row gives the file, its text and a piece of the expected message. Text that cannot be
    /// parsed has no member to name, so the file name stands there. With endPosLeft 5 and
    /// endPosRight -5 each number is readable, but left is not below right, and the error goes to
    /// endPosLeft.
    /// </summary>
    [Theory]
    [InlineData("units.json", "{ \"hero\": { \"hp\": \"lots\" } }", "$.hero.hp")]
    [InlineData("units.json", "{ \"hero\": { \"hitpoints\": 5 } }", "hitpoints")]
    [InlineData("field.json", "{ \"endPosLeft\": 3, ", "field.json")]
    [InlineData("field.json", "{ \"endPosLeft\": 5, \"endPosRight\": -5 }", "$.endPosLeft")]
    [InlineData("units.json", "{ \"blades\": 99 }", "$.blades")]
    [InlineData("units.json", "{ \"enemies\": { \"Guard\": { \"hp\": 0 } } }", "$.enemies.Guard")]
    [InlineData("pool.json", "{ \"sizes\": { \"DamageText\": -3 } }", "$.sizes.DamageText")]
    [InlineData("shots.json", "[1, 2]", "shots.json")]
    public void A_malformed_file_names_the_file_and_member_and_the_built_in_values_are_used(string file, string json, string member)
    {
        var c = LoadWith(file, json);
        Assert.Contains(c.errors, e => e.Contains("battle/" + file) && e.Contains(member));
        // These checks run for every row, whichever file was broken: the config handed back must
        // be usable as a whole. For the row with 99 blades the count must still end up between 0
        // and 12.
        Assert.True(c.field.endPosLeft < c.field.endPosRight);
        Assert.True(c.units.hero.hp > 0);
        Assert.InRange(c.units.blades, 0, 12);
        Assert.All(c.units.enemies.Values, u => Assert.True(u.hp > 0));
        Assert.All(c.pool.sizes.Values, n => Assert.True(n >= 0));
    }

    [Fact]
    public void A_game_with_broken_data_still_starts_its_battle()
    {
        string dir = Path.Combine(Path.GetTempPath(), "vexmoor-cfg-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "battle"));
        File.WriteAllText(Path.Combine(dir, "battle", "units.json"), "{ broken");
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the directory it was started on.
            using var host = VexmoorGame.StartHeadless(new Engine.HostOptions { Seed = 1, AssetsDir = dir });
            host.Step(2);
            Assert.NotNull(MNBattle.instance?._myUnit);
            Assert.Contains(host.Log.Errors, e => e.Message.Contains("battle/units.json"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
