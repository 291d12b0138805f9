/*
 * Starts the game twice on the same damaged copy of the assets, once reading on first use and once
 * through DataPreload, and compares what Start returns. Start gathers the error lines about JSON
 * files and one figure each from the battle, gem and boss data. The other tests work on BattleData
 * in a bare host, with a read that failed, one that never ends and one made from a different
 * folder.
 */
using Engine;

namespace vexmoor.Tests;

/// <summary>
/// The window game reads its data files on workers while the window opens: the scene gets the same values and
/// the same error lines as a read on first use, and a read that failed is reported and done again on the spot.
/// </summary>
public sealed class DataPreloadTests
{
    private static readonly string s_assets = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>
    /// Copies the JSON files with their subfolders into the temporary folder, so the damage never
    /// touches the shipped data.
    /// </summary>
    private static string DamagedCopy(TempDir dir)
    {
        foreach (var file in Directory.EnumerateFiles(s_assets, "*.json", SearchOption.AllDirectories))
        {
            string target = Path.Combine(dir.Path, Path.GetRelativePath(s_assets, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // One bad member in the battle's data and one in the bosses': each keeps its built-in values.
        string pool = Path.Combine(dir.Path, "battle", "pool.json");
        // Replace changes nothing when the text is not found. If the shipped size is no longer
        // 144, this edit silently drops out and the count of two errors in the test fails.
        File.WriteAllText(pool, File.ReadAllText(pool).Replace("\"DamageText\": 144", "\"DamageText\": -4"));
        // Cut off inside the array, so the file cannot be parsed at all, unlike the single bad
        // value above.
        File.WriteAllText(Path.Combine(dir.Path, "gems", "gems.json"), "{ \"gems\": [ ");
        return dir.Path;
    }

    private static (string[] errors, int damageText, int gemKinds, int bosses) Start(string assets, bool preload)
    {
        using var host = HeadlessHost.Start(new HostOptions { Seed = 1, AssetsDir = assets });
        // Installed before the scene is set up, so the read is already in place when the scene
        // first asks for its data.
        if (preload) DataPreload.Start(assets).Install(host.Context);
        host.Setup(VexmoorGame.Setup);
        host.LoadScene(VexmoorGame.FirstScene);
        host.Step();
        var ctx = host.Context;
        // Sorted, so that the order in which the files were read does not matter to the
        // comparison.
        return (host.Log.Errors.Select(e => e.Message).Where(m => m.Contains(".json", StringComparison.Ordinal)).Order().ToArray(),
            ctx.GetSystem<BattleData>().Config.PoolSize("DamageText", -1), ctx.GetSystem<GemData>().Book.Count,
            ctx.GetSystem<BossData>().Config.roster.Count);
    }

    [Fact]
    public void Data_read_ahead_gives_the_scene_the_values_and_error_lines_of_a_read_on_first_use()
    {
        using var dir = new TempDir();
        string assets = DamagedCopy(dir);
        var direct = Start(assets, preload: false);
        var ahead = Start(assets, preload: true);
        Assert.Equal(2, direct.errors.Length);
        Assert.Contains(direct.errors, e => e.StartsWith("battle/pool.json: $.sizes.DamageText:", StringComparison.Ordinal));
        Assert.Contains(direct.errors, e => e.StartsWith("gems/gems.json:", StringComparison.Ordinal));
        // Tuple equality compares arrays by reference. Putting the same array into both sides
        // limits this check to the numbers; the next line compares the messages one by one.
        Assert.Equal(direct, ahead with { errors = direct.errors });
        Assert.Equal(direct.errors, ahead.errors);
    }

    [Fact]
    public void A_read_ahead_that_failed_is_reported_and_the_files_are_read_on_first_use()
    {
        using var host = HeadlessHost.Start(new HostOptions { Seed = 1, AssetsDir = s_assets });
        var data = host.Context.GetSystem<BattleData>();
        // Handed over already failed and before the first use of Config, which then has to fall
        // back on reading the files itself.
        data.Preload(Task.FromException<BattleConfig>(new IOException("the disk went away")));
        var config = data.Config;
        Assert.Equal(BattleConfig.Load(s_assets).PoolSize("DamageText", -1), config.PoolSize("DamageText", -1));
        var warning = Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("the disk went away", warning.Message);
        Assert.Contains("read again", warning.Message);
    }

    [Fact]
    public void Values_set_by_hand_win_over_a_read_still_on_its_way()
    {
        using var host = HeadlessHost.Start(new HostOptions { Seed = 1, AssetsDir = s_assets });
        var data = host.Context.GetSystem<BattleData>();
        // Its task never completes, so a Config that waited for it would hang here.
        var never = new TaskCompletionSource<BattleConfig>();
        data.Preload(never.Task);
        var mine = BattleConfig.Load(s_assets);
        data.Set(mine);
        Assert.Same(mine, data.Config);
    }

    [Fact]
    public void A_context_reading_another_assets_folder_is_not_given_the_read_ahead()
    {
        using var dir = new TempDir();
        string assets = DamagedCopy(dir);
        using var host = HeadlessHost.Start(new HostOptions { Seed = 1, AssetsDir = s_assets });
        // The read comes from the damaged copy while the host uses the shipped folder. Had it been
        // accepted, the pool size would differ and error lines would appear.
        DataPreload.Start(assets).Install(host.Context);
        Assert.Equal(BattleConfig.Load(s_assets).PoolSize("DamageText", -1), host.Context.GetSystem<BattleData>().Config.PoolSize("DamageText", -1));
        Assert.Empty(host.Log.Errors);
    }
}
