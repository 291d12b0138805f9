/*
 * Two seeded loops build input, run the code under test through a guard that turns an exception
 * into a return value and a hang into a failure, then check the result. The first mixes tags,
 * markup characters and random characters for the text parser. The second damages one good JSON
 * file again and again and loads it as a small settings class. Messages carry the case number, and
 * since the seeds are fixed, that number leads back to the same input.
 */
using System.Text;

namespace Engine.Tests.Robustness;

/// <summary>
/// The rich-text parser and the settings loader fed random and damaged input with a fixed seed: no
/// exception, no hang; the parser never invents text, the loader logs an error naming the asset.
/// </summary>
public sealed class TextAndSettingsFuzzTests
{
    /// <summary>
    /// Used one character at a time, so tags arise only by chance; whole tags come from the list
    /// below.
    /// </summary>
    private const string Pieces = "<>/=#colorsize\\n\n abcXYZ0123456789FFaa<color=<size=</color></size><b></b>";

    private static readonly string[] s_tags =
    {
        "<color=red>", "<color=#FF00FF>", "<color=#12345678>", "</color>", "<size=30>", "</size>", "<b>", "</b>",
        "<color=>", "<size=-5>", "<size=99999999999>", "<color=#GG>", "<color=#FFF>", "<", ">", "</", "<size=NaN>",
        "<color=" + new string('a', 100) + ">", "\n", "<<color=red>>",
    };

    /// <summary>
    /// Runs the action on another thread so that an endless loop cannot block the test. Returns
    /// null on success or the exception itself, unwrapped from the task's AggregateException, and
    /// fails the test after 10 seconds.
    /// </summary>
    private static Exception? Guard(Action action, string what)
    {
        var task = Task.Run(action);
        bool done;
        try { done = task.Wait(TimeSpan.FromSeconds(10)); }
        catch (AggregateException e) { return e.InnerException ?? e; }
        Assert.True(done, $"hang: {what}");
        return null;
    }

    [Fact]
    public void Random_and_tag_soup_text_parses_without_error_and_keeps_only_its_own_characters()
    {
        var rng = new System.Random(1234);
        for (int i = 0; i < 3000; i++)
        {
            var sb = new StringBuilder();
            int parts = rng.Next(1, 30);
            for (int p = 0; p < parts; p++)
            {
                switch (rng.Next(3))
                {
                    case 0: sb.Append(s_tags[rng.Next(s_tags.Length)]); break;
                    case 1: sb.Append(Pieces[rng.Next(Pieces.Length)]); break;
                    // The upper bound is exclusive and lies below the surrogates, so no half of a
                    // pair is produced; starting at 1 leaves out NUL.
                    default: sb.Append((char)rng.Next(1, 0xD7FF)); break;
                }
            }
            if (i % 50 == 0) sb.Append(new string('<', 5000));
            string text = sb.ToString();
            var runs = new List<TextRun>();
            // Every fifth case is parsed with rich set to false.
            bool rich = i % 5 != 0;
            var thrown = Guard(() => RichTextParser.Parse(text, runs, rich), $"case {i}");
            Assert.True(thrown is null, $"case {i} threw {thrown}: '{text}'");
            int chars = 0;
            foreach (var r in runs)
            {
                Assert.NotNull(r.text);
                if (!r.isLineBreak) chars += r.text.Length;
                // NaN fails both comparisons, so the range check also catches a size read from
                // "<size=NaN>".
                Assert.True(r.size is >= 0f and < 1e6f, $"case {i}: run size {r.size} from '{text}'");
            }
            Assert.True(chars <= text.Length, $"case {i}: {chars} characters out of {text.Length}");
            // With no tag opener and no line break there is nothing to interpret, so the runs
            // joined together must equal the input in either mode.
            if (!text.Contains('<') && !text.Contains('\n'))
                Assert.Equal(text, string.Concat(runs.Select(r => r.text)));
        }
    }

    /// <summary>
    /// Has one field for each key in the good file, covering a whole number, a fraction, a text, a
    /// list and a table.
    /// </summary>
    public sealed class Probe
    {
        public int count;
        public float speed;
        public string name = "";
        public List<int> values = new();
        public Dictionary<string, float> table = new();
    }

    [Fact]
    public void Damaged_settings_files_log_an_error_naming_the_asset_and_give_the_default()
    {
        string assets = Path.Combine(Path.GetTempPath(), "vexmoor-settings-fuzz-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(assets, "settings"));
        try
        {
            // The data directory lies inside the assets directory, so one delete at the end
            // removes both.
            using var host = HeadlessHost.Start(new HostOptions { Seed = 1, AssetsDir = assets, DataDir = Path.Combine(assets, "data") });
            const string good = "{ \"count\": 3, \"speed\": 1.5, \"name\": \"probe\", \"values\": [1, 2, 3], \"table\": { \"a\": 0.5 } }";
            File.WriteAllText(Path.Combine(assets, "settings", "Probe.json"), good);
            // The undamaged file must load first; otherwise a null later on would say nothing
            // about the damage.
            Assert.Equal(3, SettingsAssets.Load<Probe>("Probe")!.count);

            var rng = new System.Random(99);
            int refused = 0;
            for (int i = 0; i < 300; i++)
            {
                string text = Damage(good, rng);
                File.WriteAllText(Path.Combine(assets, "settings", "Probe.json"), text);
                // Cleared for each case so that an error found below belongs to this file.
                host.Log.Clear();
                Probe? value = null;
                var ctx = host.Context;
                // The guard runs this on another thread, so the host's context is made current
                // there before loading.
                var thrown = Guard(() => { ctx.MakeCurrent(); value = SettingsAssets.Load<Probe>("Probe"); }, $"case {i}");
                Assert.True(thrown is null, $"case {i} threw {thrown}: '{text}'");
                // A value is allowed too: some damage leaves valid JSON, such as a letter added
                // inside "probe".
                if (value is null)
                {
                    refused++;
                    Assert.Contains(host.Log.Errors, e => e.Message.Contains("Probe", StringComparison.Ordinal));
                }
            }
            // Keeps the loop from passing without testing much, as it would if nearly all damaged
            // files still loaded.
            Assert.True(refused > 50, $"only {refused} damaged files were refused");
            // Blank names and names with a path separator must be refused with an error, not
            // looked up on disk.
            foreach (string bad in new[] { "", "../x", "a/b", "  " })
            {
                host.Log.Clear();
                Assert.Null(SettingsAssets.Load<Probe>(bad));
                Assert.NotEmpty(host.Log.Errors);
            }
        }
        finally
        {
            try { Directory.Delete(assets, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Picks one of six kinds of damage: cut off the end, remove a piece, insert a character, put a
    /// wrong type or size in place of each 3, put a wrong type in place of the 1.5, or replace
    /// everything with 1 to 199 opening braces.
    /// </summary>
    private static string Damage(string text, System.Random rng)
    {
        // The piece from a to b is 1 to 20 characters long, cut short at the end of the text. When
        // a is 0, cutting off the end leaves an empty file.
        int a = rng.Next(text.Length), b = Math.Min(text.Length, a + 1 + rng.Next(20));
        return rng.Next(6) switch
        {
            0 => text[..a],
            1 => text[..a] + text[b..],
            2 => text[..a] + (char)rng.Next(32, 0xD7FF) + text[a..],
            3 => text.Replace("3", rng.Next(3) switch { 0 => "\"three\"", 1 => "1e40", _ => "null" }),
            4 => text.Replace("1.5", rng.Next(2) == 0 ? "[]" : "\"fast\""),
            _ => new string('{', rng.Next(1, 200)),
        };
    }
}
