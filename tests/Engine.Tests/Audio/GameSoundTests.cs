/*
 * Checks the game's real sound definitions rather than ones made up for a test. s_clips renders
 * each file directly, without a host, and the tests share the result. They check loudness and
 * length clip by clip, then that a hosted AudioLibrary finds the same number of sounds, and last
 * that a dense mix stays within the limiter's bounds.
 */
using Engine;
using Xunit.Abstractions;

namespace Engine.Tests.Audio;

/// <summary>The game's own definitions under src/Vexmoor/assets/sounds.</summary>
public class GameSoundTests
{
    // Every name the game asks the sound manager for; attack and hit sounds are listed in the folder's README.
    private static readonly string[] s_required =
    {
        "bgm", "click", "SkillSelect", "LevelUp", "Goblin", "NextStage", "BossAwake", "gemDrop", "gemMerge",
        "SkulBoom", "ground_attack", "ground_attack2", "FxBoom", "OrcSkill",
    };

    /// <summary>
    /// Static because xUnit creates a new instance of the class for each test, and rendering over a
    /// minute of music each time would be wasteful. If one definition fails to render, Lazy keeps
    /// the exception and each test that reads the list fails with it.
    /// </summary>
    private static readonly Lazy<List<AudioClip>> s_clips = new(() =>
    {
        var clips = new List<AudioClip>();
        foreach (string file in Directory.GetFiles(AudioTestKit.GameSoundsFolder, "*.json"))
            clips.Add(AudioLibrary.RenderFile(file));
        return clips;
    });

    private readonly ITestOutputHelper _output;

    public GameSoundTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void Every_game_sound_renders_audible_and_short_and_the_music_is_long()
    {
        var names = new HashSet<string>();
        foreach (var clip in s_clips.Value)
        {
            names.Add(clip.name);
            Assert.True(clip.PeakAmplitude() > 0.1f, $"{clip.name} is (nearly) silent");
            Assert.True(clip.PeakAmplitude() < 1f, $"{clip.name} clips");
            if (clip.name == "bgm")
            {
                Assert.True(clip.length >= 60f, $"bgm lasts {clip.length} s");
                Assert.Equal(2, clip.channels);
            }
            else
            {
                Assert.True(clip.length <= 2f, $"{clip.name} lasts {clip.length} s");
            }
        }
        foreach (string name in s_required) Assert.Contains(name, names);
    }

    [Fact]
    public void The_game_library_loads_every_definition_without_errors()
    {
        string assets = Path.GetDirectoryName(AudioTestKit.GameSoundsFolder)!;
        using var host = HeadlessHost.Start(new HostOptions { Seed = 1, AssetsDir = assets });
        var library = host.Context.GetSystem<AudioLibrary>();

        // The list above takes any .json directly in the folder, while the library needs
        // .sound.json and also looks into subfolders, so a misnamed or nested file makes the
        // counts differ. Reading Count first also ensures the load has happened before the errors
        // are checked.
        Assert.Equal(s_clips.Value.Count, library.Count);
        Assert.Empty(host.Log.Errors);
        foreach (string name in s_required) Assert.NotNull(library.Load(AudioLibrary.ResourceFolder + name));
    }

    [Fact]
    public void Twelve_loudest_game_sounds_at_once_over_the_music_stay_below_full_scale()
    {
        var effects = new List<AudioClip>();
        AudioClip? music = null;
        foreach (var clip in s_clips.Value)
        {
            if (clip.name == "bgm") music = clip;
            else effects.Add(clip);
        }
        // Descending by RMS, which ranks sustained loudness above a single high peak.
        effects.Sort((a, b) => b.RmsAmplitude().CompareTo(a.RmsAmplitude()));
        var loudest = effects.GetRange(0, Math.Min(12, effects.Count));

        var mixer = new AudioMixer { OutputAttached = true };
        mixer.PlayOneShot(music!, 1f);
        foreach (var clip in loudest) mixer.PlayOneShot(clip, 1f);
        // Two seconds of stereo, the longest an effect may last under the first test, so each
        // effect is mixed to its end.
        var buffer = new float[AudioMixer.SampleRate * 2 * 2];
        mixer.MixInto(buffer);

        _output.WriteLine($"sounds: {string.Join(", ", loudest.ConvertAll(c => c.name))} + bgm");
        _output.WriteLine($"summed peak before the limiter: {mixer.InputPeakLevel:0.000}");
        _output.WriteLine($"output peak after the limiter:  {mixer.PeakLevel:0.000}");
        Assert.True(mixer.PeakLevel < 1f);
        // Ties the mixer's own meter to the samples it really wrote, so the check above can't pass
        // on a wrong reading.
        Assert.Equal(mixer.PeakLevel, AudioTestKit.Peak(buffer), 5);
    }
}
