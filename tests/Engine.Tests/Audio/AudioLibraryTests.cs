/*
 * Runs AudioLibrary against small sound folders written for each test and checks which clips it
 * hands out and what it logs. Definitions are read on first use, so each test calls Load before it
 * looks at the log. Covered are faulty, duplicate and misnamed files, names and folders that don't
 * exist, clips registered from code, and the static prerender that runs before a host exists.
 */
using Engine;

namespace Engine.Tests.Audio;

public class AudioLibraryTests
{
    private const string Good = """{ "voices": [ { "wave": "sine", "frequency": 440, "duration": 0.05 } ] }""";

    [Fact]
    public void Loads_good_definitions_and_skips_bad_ones_with_a_clear_error()
    {
        // Five files, of which one becomes a clip: the root and ui definitions of click compete
        // for one name, broken has a negative frequency, boom lacks the .sound part of its
        // extension, and the README is no definition.
        string assets = AudioTestKit.TempFolder();
        string sounds = Path.Combine(assets, "sounds");
        Directory.CreateDirectory(Path.Combine(sounds, "ui"));
        File.WriteAllText(Path.Combine(sounds, "click.sound.json"), Good);
        File.WriteAllText(Path.Combine(sounds, "ui", "broken.sound.json"), """{ "voices": [ { "wave": "sine", "frequency": -5, "duration": 0.1 } ] }""");
        File.WriteAllText(Path.Combine(sounds, "ui", "click.sound.json"), Good);
        File.WriteAllText(Path.Combine(sounds, "README.md"), "not a sound");
        File.WriteAllText(Path.Combine(sounds, "boom.json"), Good);
        try
        {
            using var host = HeadlessHost.Start(new HostOptions { Seed = 1, AssetsDir = assets });
            var library = host.Context.GetSystem<AudioLibrary>();

            Assert.Equal("click", library.Load("RealSound/click")?.name);
            // The folder prefix is optional, and both spellings must lead to one shared clip
            // instead of two renderings.
            Assert.Same(library.Load("RealSound/click"), library.Load("click"));
            Assert.Null(library.Load("RealSound/broken"));
            Assert.Equal(1, library.Count);
            Assert.True(host.Log.Contains("sounds/ui/broken.sound.json: member 'voices[0].frequency': -5 is out of range", LogLevel.Error));
            Assert.True(host.Log.Contains("the name \"click\" is already taken", LogLevel.Error));
            Assert.True(host.Log.Contains("boom.json\" is not read", LogLevel.Warning));

            var all = new List<AudioClip>();
            library.LoadAll(AudioLibrary.ResourceFolder, all);
            Assert.Single(all);
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }

    [Fact]
    public void A_missing_name_is_warned_about_once_and_a_missing_folder_only_warns()
    {
        using var host = HeadlessHost.Start(new HostOptions { Seed = 1, AssetsDir = Path.Combine(Path.GetTempPath(), "no-such-assets-" + Guid.NewGuid().ToString("N")) });
        var library = host.Context.GetSystem<AudioLibrary>();

        Assert.Null(library.Load("RealSound/Goblin"));
        Assert.Null(library.Load("RealSound/Goblin"));
        int warnings = 0;
        foreach (var e in host.Log.Entries)
            if (e.Level == LogLevel.Warning && e.Message.Contains("\"Goblin\"", StringComparison.Ordinal)) warnings++;
        // Two failed loads, one warning: the miss is remembered for the log.
        Assert.Equal(1, warnings);
        Assert.True(host.Log.Contains("does not exist", LogLevel.Warning));

        library.Register(AudioTestKit.Sine("Goblin", 0.1f, 0.5f));
        // The remembered miss must not hide a clip registered later under that name; a second
        // registration of the same name throws.
        Assert.NotNull(library.Load("RealSound/Goblin"));
        Assert.Throws<ArgumentException>(() => library.Register(AudioTestKit.Sine("Goblin", 0.1f, 0.5f)));
    }

    [Fact]
    public async Task Prerendering_ahead_faults_on_nothing_and_leaves_the_errors_to_the_later_load()
    {
        string assets = AudioTestKit.TempFolder();
        string sounds = Path.Combine(assets, "sounds");
        Directory.CreateDirectory(sounds);
        File.WriteAllText(Path.Combine(sounds, "click.sound.json"), Good);
        File.WriteAllText(Path.Combine(sounds, "broken.sound.json"), """{ "voices": [ { "wave": "sine", "frequency": -5, "duration": 0.1 } ] }""");
        try
        {
            // Takes the sounds folder itself, whereas the host below gets its parent. Awaiting
            // would rethrow a fault, so these two calls passing shows that neither the bad
            // definition nor the missing folder raises one.
            await AudioLibrary.PrerenderAsync(sounds);
            await AudioLibrary.PrerenderAsync(Path.Combine(assets, "no-such-folder"));
            using var host = HeadlessHost.Start(new HostOptions { Seed = 1, AssetsDir = assets });
            Assert.Equal("click", host.Context.GetSystem<AudioLibrary>().Load("click")?.name);
            Assert.True(host.Log.Contains("broken.sound.json: member 'voices[0].frequency'", LogLevel.Error));
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }
}
