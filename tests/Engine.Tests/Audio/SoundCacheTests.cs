/*
 * Checks how short sounds are kept on disk between starts of the engine. Each Load starts a host,
 * loads "click" and shuts the host down, so two calls with one data folder stand for two runs of a
 * program. The tests change the cache file between such runs, by planting other samples or
 * damaging it, and tell from the samples and the log whether the file was used, replaced or
 * refused.
 */
using Engine;

namespace Engine.Tests.Audio;

public class SoundCacheTests
{
    /// <summary>
    /// Differs from Lower only in its frequency, which is enough to give the rendering another key
    /// and other samples.
    /// </summary>
    private const string Tone = """{ "voices": [ { "wave": "sine", "frequency": 440, "duration": 0.05 } ] }""";
    private const string Lower = """{ "voices": [ { "wave": "sine", "frequency": 220, "duration": 0.05 } ] }""";

    // A fresh assets folder each time: the path is new to this process, so only the disk can spare a rendering.
    private static string Assets(string root, string definition)
    {
        string assets = Path.Combine(root, "assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(assets, "sounds"));
        File.WriteAllText(Path.Combine(assets, "sounds", "click.sound.json"), definition);
        return assets;
    }

    /// <summary>
    /// The clip may be null here, unlike the log, so callers assert with it through the
    /// null-forgiving operator.
    /// </summary>
    private static (AudioClip? clip, MemoryLogSink log) Load(string assets, string data)
    {
        using var host = HeadlessHost.Start(new HostOptions { Seed = 1, AssetsDir = assets, DataDir = data });
        return (host.Context.GetSystem<AudioLibrary>().Load("click"), host.Log);
    }

    private static float[] Samples(AudioClip clip)
    {
        var a = new float[clip.samples * clip.channels];
        clip.GetData(a, 0);
        return a;
    }

    [Fact]
    public void A_rendering_is_kept_in_the_data_folder_read_back_by_the_next_start_and_replaced_when_the_definition_changes()
    {
        string root = AudioTestKit.TempFolder();
        string data = Path.Combine(root, "data");
        string cache = Path.Combine(data, "sound-cache");
        try
        {
            var (first, _) = Load(Assets(root, Tone), data);
            // The part of the name after "click-" depends on the definition, so the test finds the
            // file by pattern and keeps its path for planting.
            string file = Assert.Single(Directory.GetFiles(cache, "click-*.pcm"));

            // The next start reads the file: a rendering planted under the same key is what it gets.
            var planted = new AudioClip("click", new float[] { 0.25f, -0.5f, 0.75f }, 1);
            RenderedSoundCache.Write(file, planted);
            var (second, log) = Load(Assets(root, Tone), data);
            Assert.Equal(new[] { 0.25f, -0.5f, 0.75f }, Samples(second!));
            // A normal cache hit is quiet: no entry above or below Info.
            Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);

            // An edited definition has another key: it is rendered, and the old file goes.
            var (edited, _) = Load(Assets(root, Lower), data);
            Assert.NotEqual(Samples(first!), Samples(edited!));
            // Single does two checks: the edited sound was written, and the file of the older
            // definition no longer lies beside it.
            string newer = Assert.Single(Directory.GetFiles(cache, "click-*.pcm"));
            Assert.NotEqual(file, newer);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Each entry is a label and a function from good bytes to bad ones. The three cover a wrong
    /// length (7 bytes lost), a right length with wrong content (one bit flipped), and content that
    /// has nothing of the format.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "cut short", b => b[..(b.Length - 7)] },
        { "a flipped sample bit", b => { var c = (byte[])b.Clone(); c[^3] ^= 0x10; return c; } },
        { "not a rendering", b => "hello"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_cache_file_is_ignored_with_one_warning_and_written_again(string what, Func<byte[], byte[]> damage)
    {
        string root = AudioTestKit.TempFolder();
        string data = Path.Combine(root, "data");
        try
        {
            var (good, _) = Load(Assets(root, Tone), data);
            string file = Assert.Single(Directory.GetFiles(Path.Combine(data, "sound-cache"), "click-*.pcm"));
            // The damaged bytes go back under the same name, so the next start finds the file it
            // expects.
            File.WriteAllBytes(file, damage(File.ReadAllBytes(file)));

            var (again, log) = Load(Assets(root, Tone), data);
            Assert.Equal(Samples(good!), Samples(again!));
            var warning = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
            // Only the common part of the message is checked, since the reason after it differs
            // with the kind of damage.
            Assert.Contains("is ignored", warning.Message);
            Assert.Contains(file, warning.Message);
            Assert.Empty(log.Errors);
            // Reading the file directly shows that the second start wrote a good one in its place;
            // the equal samples alone would also fit a rendering kept only in memory.
            Assert.NotNull(RenderedSoundCache.TryRead(file, "click", out var problem));
            // The label is passed as the message, so a failure says which damage was left
            // unrepaired.
            Assert.True(problem is null, what);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
