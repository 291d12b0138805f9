/*
 * Checks how the wave roster is read from waves.json and what it controls in a battle. The shipped
 * file is compared with WaveRoster.BuiltIn, an edited copy is played through a BattleHost, and
 * broken copies are loaded through BattleConfig to see the error and the fallback. Edits are
 * strings of the form "old => new" applied to the shipped text, so the tests depend on that file's
 * exact wording and order of kinds.
 */
using Engine;
using Vexmoor.Tests.Battle;

namespace vexmoor.Tests;

/// <summary>The wave enemy kinds of assets/battle/waves.json: the kinds the waves draw, their code, looks and skins.</summary>
public sealed class WaveRosterTests
{
    private static readonly string ShippedWaves = File.ReadAllText(Path.Combine(EditedAssets.Shipped, "battle", WaveRoster.File));

    /// <summary>
    /// Used as the text to find, so it has to match the shipped line. It has no trailing comma,
    /// unlike ReaperLine, whose comma must go with it when the kind is removed.
    /// </summary>
    private const string GuardLine = "{ \"name\": \"Guard\", \"component\": \"Plain\", \"main\": \"#4A6A9A\", \"accent\": \"#C9CED6\", \"skin\": \"\" }";
    private const string ReaperLine = "{ \"name\": \"Reaper\", \"component\": \"Reaper\", \"main\": \"#3B2B4A\", \"accent\": \"#9B6BD6\", \"skin\": \"\" },";

    [Fact]
    public void The_shipped_kinds_load_without_errors_and_match_the_built_in_ones()
    {
        var cfg = BattleConfig.Load(EditedAssets.Shipped);
        // Without this check a failed load would pass the rest, since the fallback is the built-in
        // roster itself.
        Assert.Empty(cfg.errors);
        var (w, d) = (cfg.waves, WaveRoster.BuiltIn);
        Assert.Equal(d.Names, w.Names);
        Assert.Equal(d.BusyStage, w.BusyStage);
        for (int i = 0; i < d.Count; i++)
            Assert.Equal((d[i].component, d[i].main, d[i].accent, d[i].skin), (w[i].component, w[i].main, w[i].accent, w[i].skin));
    }

    [Fact]
    public void Edited_kinds_change_what_the_waves_draw_the_code_a_kind_runs_and_the_skin_it_wears()
    {
        // Guard gets Reaper's code and a fixed skin, Wolf is added with its numbers in units.json,
        // and Reaper is replaced by nothing.
        using var assets = new EditedAssets()
            .Edit("battle/waves.json",
                GuardLine + " => { \"name\": \"Guard\", \"component\": \"Reaper\", \"main\": \"#4A6A9A\", \"accent\": \"#C9CED6\", \"skin\": \"03\" },"
                    + " { \"name\": \"Wolf\", \"component\": \"Plain\", \"main\": \"#777777\", \"accent\": \"#FFFFFF\", \"skin\": \"\" }",
                ReaperLine + " => ")
            .Edit("battle/units.json", "\"Guard\": { => \"Wolf\": { \"hp\": 77 }, \"Guard\": {");
        using var b = new BattleHost(assetsDir: assets.Path);
        Assert.Empty(BattleData.Current.errors);
        Assert.Equal(new[] { "DeathHunter", "Guard", "Wolf", "OrcWarrior", "Skeletone", "TrollArcher" }, b.Battle._enemyNameList);
        Assert.False(b.Host.Context.Prefabs.TryGet("Reaper", out _), "a kind taken out of the file is still built");
        Assert.Equal(77, b.Spawn("Wolf", 6f).GetMaxHp());
        // An unfixed Guard wears 03 only from stage 31, so seeing it at stage 3 proves the skin
        // came from the file.
        b.Battle._stageNo = 3;
        var guard = b.Spawn("Guard", 8f);
        b.Step(1);
        Assert.IsType<UnitReaper>(guard);
        Assert.Equal("03", guard._spine!.skinName);
    }

    /// <summary>
    /// Each message is a prefix holding the path of the bad member. Guard is kinds[1] and Reaper
    /// kinds[3], so renaming Guard to Reaper is reported at 3, where the name appears the second
    /// time.
    /// </summary>
    [Theory]
    [InlineData("not json", "battle/waves.json: $")]
    [InlineData("\"kinds\": [ => \"wings\": 2, \"kinds\": [", "battle/waves.json: $.wings")]
    [InlineData("\"name\": \"Guard\" => \"name\": \"FX_Guard\"", "battle/waves.json: $.kinds[1].name: must be letters and digits")]
    [InlineData("\"name\": \"Guard\" => \"name\": \"Reaper\"", "battle/waves.json: $.kinds[3].name: Reaper is listed twice")]
    [InlineData("\"name\": \"Guard\" => \"name\": \"Wolf\"", "battle/waves.json: $.kinds[1].name: Wolf has no numbers in units.json")]
    [InlineData("\"component\": \"Reaper\" => \"component\": \"Dragon\"", "battle/waves.json: $.kinds[3].component")]
    [InlineData("\"main\": \"#4A6A9A\" => \"main\": \"blue\"", "battle/waves.json: $.kinds[1].main: must be a colour")]
    [InlineData("\"skin\": \"02\" => \"skin\": \"04\"", "battle/waves.json: $.kinds[0].skin")]
    [InlineData("\"busyStage\": [\"Guard\" => \"busyStage\": [\"Wolf\"", "battle/waves.json: $.busyStage[0]: must name a kind")]
    public void A_broken_kinds_file_is_named_with_its_member_and_the_built_in_kinds_are_used(string edit, string message)
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(Path.Combine(dir.Path, "battle"));
        string text = EditedAssets.Apply(ShippedWaves, edit);
        File.WriteAllText(Path.Combine(dir.Path, "battle", WaveRoster.File), text);
        var cfg = BattleConfig.Load(dir.Path);
        Assert.Contains(cfg.errors, e => e.StartsWith(message, StringComparison.Ordinal));
        Assert.All(cfg.errors, e => Assert.EndsWith("; using the built-in values.", e));
        // One bad member discards the whole file: the very same built-in object is used, not a mix
        // of both.
        Assert.Same(WaveRoster.BuiltIn, cfg.waves);
    }
}
