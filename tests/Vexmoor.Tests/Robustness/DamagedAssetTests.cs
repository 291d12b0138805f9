using Engine;

namespace vexmoor.Tests;

/// <summary>
/// Data files damaged on a player's disk: a count without a sane bound is refused with its file and member,
/// damaged art falls back to the built-in stand-in and damaged music to silence, each with a line and never
/// a stack trace; the lobby and the hero are there all the same.
/// </summary>
public sealed class DamagedAssetTests
{
    private static readonly string s_assets = Path.Combine(AppContext.BaseDirectory, "assets");

    private static void CopyAssets(string to)
    {
        foreach (var file in Directory.EnumerateFiles(s_assets, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(s_assets, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public static TheoryData<string, string, string> PoolCounts => new()
    {
        { "battle", "\"DamageText\": 144", "\"DamageText\": 2000000000" },
        { "battle", "\"DamageText\": 144", "\"DamageText\": -4" },
        { "battle", "\"FX\": 6", "\"FX\": 201" },
    };

    [Theory]
    [MemberData(nameof(PoolCounts))]
    public void A_pool_count_out_of_bounds_is_refused_with_file_and_member(string folder, string from, string to)
    {
        using var dir = new TempDir();
        CopyAssets(dir.Path);
        string file = Path.Combine(dir.Path, folder, "pool.json");
        string text = File.ReadAllText(file);
        Assert.Contains(from, text);
        File.WriteAllText(file, text.Replace(from, to));
        var name = from.Split('"')[1];
        var config = BattleConfig.Load(dir.Path);
        Assert.Contains($"battle/pool.json: $.sizes.{name}: must be 0 to {BattleConfig.MaxPoolSize}", string.Join("\n", config.errors));
        Assert.Equal(PoolData.Defaults().sizes[name], config.PoolSize(name, -1));
    }

    public static TheoryData<string, string> DamagedArtAndSound => new()
    {
        { "skeletons/Hero.json", "truncated" },
        { "skeletons/Hero.json", "not json" },
        { "sounds/bgm.music.json", "tempo 0.001" },
        { "sounds/bgm.music.json", "deep nesting" },
        { "sounds/gemDrop.sound.json", "truncated" },
    };

    [Theory]
    [MemberData(nameof(DamagedArtAndSound))]
    public void Damaged_art_or_sound_falls_back_with_a_line_and_the_game_plays_on(string file, string damage)
    {
        using var assets = new TempDir();
        using var data = new TempDir();
        CopyAssets(assets.Path);
        string path = Path.Combine(assets.Path, file);
        string text = File.ReadAllText(path);
        File.WriteAllText(path, damage switch
        {
            "truncated" => text[..(text.Length / 2)],
            "not json" => "\u0000\u0001 skeleton?",
            "tempo 0.001" => System.Text.RegularExpressions.Regex.Replace(text, "\"tempo\": *[0-9.]+", "\"tempo\": 0.001"),
            _ => text.TrimEnd().TrimEnd('}') + ", \"x\": " + new string('[', 5000) + new string(']', 5000) + "}",
        });

        using var host = VexmoorGame.StartHeadless(new HostOptions { Seed = 3, DataDir = data.Path, AssetsDir = assets.Path, Language = "en" });
        Assert.True(host.StepUntil(() => CvsBattle.instance is { isActiveAndEnabled: true }, 300), "the lobby never came up");
        host.Step(120);

        string name = Path.GetFileName(file);
        Assert.Contains(host.Log.Errors, e => e.Message.Contains(name) || e.Message.Contains(Path.GetFileNameWithoutExtension(name).Split('.')[0]));
        // Never a stack trace: every fault is a line of its own.
        Assert.DoesNotContain(host.Log.Entries, e => e.Message.Contains("Exception in") || e.Message.Contains("   at "));
        var hero = MNBattle.instance?._myUnit;
        Assert.NotNull(hero);
        // The hero is drawn: by its skeleton, or by the stand-in when the skeleton is damaged.
        var body = hero!.GetComponentInChildren<SkeletonAnimation>(true);
        Assert.NotNull(body);
        bool skeleton = body!.skeletonDataName is { } s && SkeletonDataLibrary.Instance.Get(s) != null;
        bool standIn = body.gameObject.GetComponent<ShapeRenderer>() != null;
        Assert.True(skeleton || standIn, "the hero has nothing to draw it");
        if (file.StartsWith("skeletons/", StringComparison.Ordinal)) Assert.False(skeleton);
    }
}
