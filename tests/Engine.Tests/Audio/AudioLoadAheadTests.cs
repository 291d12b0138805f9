/*
 * Compares a sound load started early with one made on first use, and checks that shutting down
 * during an early load is orderly. Assets writes two good definitions and one truncated one;
 * LoadOnce runs a whole host over them and returns plain sample arrays and messages, which outlive
 * that host. The shutdown test disposes its host right after LoadAhead and then inspects the data
 * folder.
 */
using Engine;

namespace Engine.Tests.Audio;

/// <summary>The window host starts the sound load on a worker while its window opens; the first use waits for it.</summary>
public class AudioLoadAheadTests
{
    private const string Tone = """{ "voices": [ { "wave": "sine", "frequency": 440, "duration": 0.05 } ] }""";
    private const string Low = """{ "voices": [ { "wave": "square", "frequency": 110, "duration": 0.08 } ] }""";

    private static string Assets(string root)
    {
        string assets = Path.Combine(root, "assets-" + Guid.NewGuid().ToString("N"));
        string sounds = Path.Combine(assets, "sounds");
        Directory.CreateDirectory(sounds);
        File.WriteAllText(Path.Combine(sounds, "click.sound.json"), Tone);
        File.WriteAllText(Path.Combine(sounds, "thud.sound.json"), Low);
        File.WriteAllText(Path.Combine(sounds, "broken.sound.json"), "{ \"voices\": [ { \"wave\": ");
        return assets;
    }

    private static float[] Samples(AudioClip clip)
    {
        var a = new float[clip.samples * clip.channels];
        clip.GetData(a, 0);
        return a;
    }

    // What a context's load gives: every clip's samples by name and the problems it logged.
    private static (Dictionary<string, float[]> clips, string[] problems) LoadOnce(string assets, string data, bool ahead)
    {
        // Each run gets its own data folder, so the second can't profit from anything the first
        // one stored there.
        using var host = HeadlessHost.Start(new HostOptions { Seed = 1, AssetsDir = assets, DataDir = data });
        var library = host.Context.GetSystem<AudioLibrary>();
        // Set in both runs and before any load begins, so that LoadAhead is the only difference
        // between them.
        library.PrepareInBackground = true;
        if (ahead) library.LoadAhead();
        var clips = new List<AudioClip>();
        library.LoadAll(AudioLibrary.ResourceFolder, clips);
        host.Step(); // sounds left for later render after the first frame
        // The data folders differ between the runs, so their path is replaced before the messages
        // are compared.
        var problems = host.Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message.Replace(data, "DATA")).ToArray();
        return (clips.ToDictionary(c => c.name, Samples), problems);
    }

    [Fact]
    public void A_load_ahead_gives_the_same_clips_and_the_same_report_as_a_load_on_first_use()
    {
        string root = AudioTestKit.TempFolder();
        try
        {
            string assets = Assets(root);
            var direct = LoadOnce(assets, Path.Combine(root, "direct"), ahead: false);
            var ahead = LoadOnce(assets, Path.Combine(root, "ahead"), ahead: true);

            Assert.Equal(new[] { "click", "thud" }, direct.clips.Keys.Order());
            Assert.Equal(direct.clips.Keys.Order(), ahead.clips.Keys.Order());
            // Exact comparison, with no tolerance: rendering on the worker must yield the very
            // same samples.
            foreach (var (name, samples) in direct.clips) Assert.Equal(samples, ahead.clips[name]);
            Assert.Contains(direct.problems, p => p.Contains("broken.sound.json", StringComparison.Ordinal));
            // Order counts too, so the early load must report its problems in the same sequence.
            Assert.Equal(direct.problems, ahead.problems);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_context_shut_down_while_its_load_runs_ahead_waits_for_it_and_leaves_no_half_written_file()
    {
        string root = AudioTestKit.TempFolder();
        try
        {
            string data = Path.Combine(root, "data");
            // A block instead of a using declaration, because the host has to be disposed before
            // the checks below; disposal is where the wait for the running load takes place.
            using (var host = HeadlessHost.Start(new HostOptions { Seed = 1, AssetsDir = Assets(root), DataDir = data }))
            {
                var library = host.Context.GetSystem<AudioLibrary>();
                library.PrepareInBackground = true;
                library.LoadAhead();
                // Once the load has been started its folder is fixed, and a change is refused
                // rather than ignored.
                Assert.Throws<InvalidOperationException>(() => library.SoundsFolder = root);
            }
            Assert.Empty(Directory.Exists(data) ? Directory.GetFiles(data, "*.tmp", SearchOption.AllDirectories) : []);
            // The folder can go at once: nothing of that context writes into it any more.
            Directory.Delete(data, recursive: true);
            // A write that outlived the host could bring the folder back after its deletion.
            Assert.False(Directory.Exists(data));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
