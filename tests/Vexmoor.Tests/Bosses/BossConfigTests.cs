/*
 * Loads boss numbers and pool sizes through BossConfig and compares them with the values built
 * into the code. Two tests read the shipped assets; the others write a damaged file into the
 * arena's own data folder, which keeps the shipped ones untouched. A damaged file must produce an
 * error naming file and member while the built-in values stay in force, and the last test fights a
 * boss on such a configuration.
 */
using vexmoor;

namespace Vexmoor.Tests.Bosses;

public class BossConfigTests
{
    /// <summary>
    /// Resolved from the folder of the test binaries, so the result does not depend on the working
    /// directory.
    /// </summary>
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "assets");

    [Fact]
    public void The_shipped_files_load_without_errors_and_match_the_built_in_values()
    {
        using var a = new BossArena();
        var cfg = BossConfig.Load(Shipped);
        Assert.Empty(cfg.errors);
        var builtIn = BossConfig.Defaults();
        foreach (var name in BossConfig.Names)
        {
            var s = cfg.Get(name);
            var d = builtIn.Get(name);
            Assert.Equal((d.hp, d.damage, d.reach, d.projectile, d.skin), (s.hp, s.damage, s.reach, s.projectile, s.skin));
            Assert.InRange(s.height, 2.5f, 4f);
        }
        Assert.Equal(96, cfg.PoolSize(FireStoneShower.POOL_NAME, 0));
    }

    [Fact]
    public void The_built_in_boss_numbers_and_pool_sizes_are_the_shipped_files_numbers()
    {
        // The built-in values stand in for a broken file, so they must be the file's, member for member.
        var cfg = BossConfig.Load(Shipped);
        Assert.Empty(cfg.errors);
        // System.Text.Json skips public fields by default. Without this option, objects made of
        // fields would serialize as empty and the comparisons would pass whatever the numbers
        // were.
        var opts = new System.Text.Json.JsonSerializerOptions { IncludeFields = true };
        string Json(object o) => System.Text.Json.JsonSerializer.Serialize(o, opts);
        var builtIn = BossConfig.Defaults();
        foreach (var name in BossConfig.Names)
        {
            var (inCode, inFile) = (Json(builtIn.Get(name)), Json(cfg.Get(name)));
            Assert.True(inCode == inFile, $"{name}\nbuilt in: {inCode}\nshipped:  {inFile}");
        }
        // Sorted by key on both sides, because the order of the pool entries carries no meaning
        // and would otherwise make equal tables differ as text.
        Assert.Equal(Json(BossConfig.DefaultPool().OrderBy(e => e.Key).ToList()), Json(cfg.pool.OrderBy(e => e.Key).ToList()));
    }

    /// <summary>
    /// The rows cover a wrong type, an unknown member, values out of range and text that is no
    /// JSON, where the path is just the root $. The messages are prefixes, so the wording after
    /// them is free to change.
    /// </summary>
    [Theory]
    [InlineData("Boss_Tauren.json", "{ \"hp\": \"lots\" }", "bosses/Boss_Tauren.json: $.hp")]
    [InlineData("Boss_Dragon.json", "{ \"hp\": 100, \"wings\": 2 }", "bosses/Boss_Dragon.json: $.wings")]
    [InlineData("Boss_Griffin.json", "{ \"hp\": 0 }", "bosses/Boss_Griffin.json: $.hp: must be above 0")]
    [InlineData("Boss_OrcChampion.json", "{ \"projectile\": \"\" }", "bosses/Boss_OrcChampion.json: $.projectile")]
    [InlineData("Boss_DeathHunter.json", "{ \"skin\": \"04\" }", "bosses/Boss_DeathHunter.json: $.skin")]
    [InlineData("Boss_Tauren.json", "{ \"height\": 1.2 }", "bosses/Boss_Tauren.json: $.height")]
    [InlineData("Boss_Tauren.json", "{ \"attackHit\": 2.0 }", "bosses/Boss_Tauren.json: $.attackHit")]
    [InlineData("Boss_Tauren.json", "not json", "bosses/Boss_Tauren.json: $")]
    [InlineData("pool.json", "{ \"FireStoneShower\": -3 }", "bosses/pool.json: $.FireStoneShower")]
    public void A_broken_file_is_named_with_its_member_and_the_built_in_values_are_used(string file, string text, string message)
    {
        using var a = new BossArena();
        string dir = Path.Combine(a.DataDir, "assets");
        Directory.CreateDirectory(Path.Combine(dir, "bosses"));
        File.WriteAllText(Path.Combine(dir, "bosses", file), text);
        var cfg = BossConfig.Load(dir);
        Assert.Contains(cfg.errors, e => e.StartsWith(message, StringComparison.Ordinal));
        // The error has to reach the arena's recorded errors as well as the list on the returned
        // configuration.
        Assert.Contains(a.Errors, e => e.StartsWith(message, StringComparison.Ordinal));
        // The file name doubles as the boss name, except for pool.json, which holds no boss and is
        // checked through its pool size.
        var name = Path.GetFileNameWithoutExtension(file);
        if (name != "pool") Assert.Equal(BossConfig.Default(name).hp, cfg.Get(name).hp);
        else Assert.Equal(96, cfg.PoolSize(FireStoneShower.POOL_NAME, 0));
    }

    [Fact]
    public void A_game_with_broken_boss_files_still_fights_its_bosses()
    {
        using var a = new BossArena();
        string dir = Path.Combine(a.DataDir, "assets");
        Directory.CreateDirectory(Path.Combine(dir, "bosses"));
        File.WriteAllText(Path.Combine(dir, "bosses", "Boss_Tauren.json"), "{ \"hp\": [1, 2] }");
        // The damaged configuration is set before registering and spawning, so that both run with
        // it in place.
        a.Ctx.GetSystem<BossData>().Set(BossConfig.Load(dir));
        BossContent.Register(a.Ctx);
        var t = a.Spawn<BossTauren>("Boss_Tauren", -3f);
        a.StepSeconds(3f);
        Assert.Equal(BossConfig.Default("Boss_Tauren").hp, t.GetMaxHp());
        Assert.True(a.Hero.GetHp() < a.Hero.GetMaxHp());
    }
}
