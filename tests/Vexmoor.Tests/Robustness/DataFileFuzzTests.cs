/*
 * Feeds seeded damage of the shipped data files to the code that loads them. Config files are
 * written to a temporary folder and loaded from there, and the loader must collect errors rather
 * than throw. Skeleton and sound files are parsed from memory, where a single exception type is
 * allowed. Both tests take their text from Fuzz.Mutate and run each case through Fuzz.Guard, which
 * returns the exception or fails the test on a hang. One generator serves all cases of a file, so
 * a case can be repeated only by running those before it.
 */
using Engine;

namespace vexmoor.Tests;

/// <summary>
/// Every data file of the game, damaged many ways with a fixed seed: the loaders report a clear error (the
/// file and the member) and fall back, the strict parsers throw only their own error type, nothing hangs.
/// </summary>
public sealed class DataFileFuzzTests
{
    private const int Cases = 150;
    private static readonly string AssetsDir = Path.Combine(AppContext.BaseDirectory, "assets");

    public static TheoryData<string> ConfigFiles() => new()
    {
        "battle/field.json", "battle/units.json", "battle/shots.json", "battle/pool.json",
        "bosses/Boss_Tauren.json", "bosses/Boss_OrcChampion.json", "bosses/Boss_DeathHunter.json",
        "bosses/Boss_Dragon.json", "bosses/Boss_Griffin.json", "bosses/pool.json", "skills/skills.json", "progression/progression.json",
        "bosses/roster.json", "battle/waves.json", "skills/bonuses.json", "gems/gems.json",
    };

    [Theory]
    [MemberData(nameof(ConfigFiles))]
    public void Damaged_battle_and_boss_files_give_errors_naming_the_file_and_fall_back(string file)
    {
        string original = File.ReadAllText(Path.Combine(AssetsDir, file));
        // string.GetHashCode changes from run to run; the seed must not, or a rare case turns a run red once.
        var fuzz = new Fuzz(StableSeed(file) & 0xFFFF ^ 0x5EED);
        using var dir = new TempDir();
        string folder = Path.GetDirectoryName(file)!;
        Directory.CreateDirectory(Path.Combine(dir.Path, folder));
        string target = Path.Combine(dir.Path, file);
        int reported = 0, broken = 0;
        for (int i = 0; i < Cases; i++)
        {
            string damaged = fuzz.Mutate(original);
            File.WriteAllText(target, damaged);
            List<string>? errors = null;
            var thrown = Fuzz.Guard(() => errors = folder switch
            {
                "battle" => BattleConfig.Load(dir.Path).errors,
                "skills" => file.EndsWith(BonusBook.File, StringComparison.Ordinal) ? BonusBook.Load(dir.Path).errors : SkillBook.Load(dir.Path).errors,
                "progression" => Progression.Load(dir.Path).errors,
                "gems" => GemBook.Load(dir.Path).errors,
                _ => BossConfig.Load(dir.Path).errors,
            },
                $"{file} case {i}");
            Assert.True(thrown is null, $"{file} case {i} threw {thrown}\n--- text ---\n{Clip(damaged)}");
            // The folder holds just the damaged file, so an error about an absent neighbour would
            // fail here too. The length check wants at least four characters after the colon.
            foreach (var e in errors!)
                Assert.True(e.StartsWith(file + ":", StringComparison.Ordinal) && e.Length > file.Length + 4, $"unclear error '{e}'");
            if (errors!.Count > 0) reported++;
            // Damage can also leave valid JSON, even with an unchanged meaning, so silence is
            // accepted there; text that does not parse must be reported.
            if (!IsJson(damaged))
            {
                broken++;
                Assert.True(errors.Count > 0, $"{file} case {i}: text that is not JSON was taken silently\n{Clip(damaged)}");
            }
        }
        // Guards the test itself: 150 / 4 is 37, so at least 38 cases must have broken the JSON,
        // or the check above has proved little.
        Assert.True(broken > Cases / 4, $"only {broken} of the cases broke the JSON");
        Assert.True(reported >= broken);
    }

    private static int StableSeed(string text)
    {
        // 32-bit FNV-1a over the UTF-16 units of the text. The multiplication is meant to wrap,
        // and the final mask clears the sign bit so that the result is never negative.
        uint h = 2166136261;
        foreach (char c in text) h = (h ^ c) * 16777619;
        return (int)(h & 0x7FFFFFFF);
    }

    public static TheoryData<string> StrictFiles()
    {
        var d = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(AssetsDir, "skeletons"), "*.json")) d.Add("skeletons/" + Path.GetFileName(f));
        foreach (var f in Directory.GetFiles(Path.Combine(AssetsDir, "sounds"), "*.json")) d.Add("sounds/" + Path.GetFileName(f));
        return d;
    }

    [Theory]
    [MemberData(nameof(StrictFiles))]
    public void Damaged_skeleton_sound_and_music_files_throw_only_their_own_clear_error(string file)
    {
        string original = File.ReadAllText(Path.Combine(AssetsDir, file));
        // The seed depends on the path length alone: "skeletons/Hero.json" has 19 characters and
        // gives 19 * 7919 + 17 = 150478. Renaming a file to another length changes its cases.
        var fuzz = new Fuzz(file.Length * 7919 + 17);
        string name = Path.GetFileName(file);
        Action<string> parse = file.StartsWith("skeletons/", StringComparison.Ordinal)
            ? t => SkeletonJson.Parse(t, Path.GetFileNameWithoutExtension(name), name)
            : name.EndsWith(".music.json", StringComparison.Ordinal)
                ? t => MusicDefinitionParser.Parse(name, t)
                : t => SoundDefinitionParser.Parse(name, t);
        Type expected = file.StartsWith("skeletons/", StringComparison.Ordinal) ? typeof(SkeletonDataException) : typeof(SoundDefinitionException);
        parse(original); // the shipped file itself is fine
        int refused = 0;
        for (int i = 0; i < Cases / 3; i++)
        {
            string damaged = fuzz.Mutate(original);
            var thrown = Fuzz.Guard(() => parse(damaged), $"{file} case {i}");
            // A mutation may leave the file acceptable, so a clean parse is no failure; the count
            // after the loop only demands that some case was refused.
            if (thrown is null) continue;
            refused++;
            Assert.True(expected.IsInstanceOfType(thrown), $"{file} case {i} threw {thrown.GetType().Name}: {thrown.Message}\n{Clip(damaged)}");
            Assert.Contains(name, thrown.Message, StringComparison.Ordinal);
        }
        Assert.True(refused > 0, "no damaged case was refused");
    }

    private static bool IsJson(string text)
    {
        try
        {
            // Comments and trailing commas pass, so they do not count as broken. Nesting beyond 64
            // levels throws JsonException, which puts the thousands of brackets that Fuzz can
            // produce among the broken cases.
            using var doc = System.Text.Json.JsonDocument.Parse(text, new System.Text.Json.JsonDocumentOptions
            { AllowTrailingCommas = true, CommentHandling = System.Text.Json.JsonCommentHandling.Skip, MaxDepth = 64 });
            // A bare array, number or string parses but still counts as broken, so the loaders
            // must report a root that is not an object.
            return doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object;
        }
        catch (System.Text.Json.JsonException) { return false; }
    }

    private static string Clip(string s) => s.Length <= 400 ? s : s[..400] + "…";
}
