/*
 * Checks that a piece rendered in stretches and played from a file in the sound cache gives the
 * same samples as one rendered whole. Piece writes the JSON, Assets puts it in a new folder, Load
 * takes the clip from a host that is shut down again on return, and Samples reads it out for
 * comparison with AudioLibrary.RenderFile. The mixer tests go round the library and build a
 * ClipStream by hand, so they decide when its data arrives or fails. Tests that write to disk work
 * under a folder from TempFolder and delete it in a finally block.
 */
using Engine;
using static Engine.Tests.Audio.AudioTestKit;

namespace Engine.Tests.Audio;

/// <summary>Music read from the sound cache as it plays instead of held whole.</summary>
public class MusicStreamTests
{
    // Held chords longer than one rendering stretch, a filter and vibrato that carry state across stretches,
    // noise hits, normalising (the gain is known only at the end), and a release that wraps round the loop.
    private static string Piece(int bars)
    {
        // One quoted section name per bar: 2 bars give "A", "A". A bar is 16 steps, 4 to a beat,
        // so 4 beats or 2 s at tempo 120.
        string order = string.Join(", ", Enumerable.Repeat("\"A\"", bars));
        return """
            { "tempo": 120, "stepsPerBeat": 4, "loop": true, "normalize": 0.5,
              "instruments": {
                "pad": { "voices": [ { "wave": "saw", "lowPass": 1200, "pan": -0.3, "vibrato": { "rate": 5, "depth": 0.1 },
                                       "envelope": { "attack": 0.05, "release": 0.6 } } ] },
                "hit": { "voices": [ { "wave": "noise", "highPass": 2000, "duration": 0.05, "envelope": { "release": 0.05 } } ] } },
              "tracks": { "pad": { "instrument": "pad" }, "hit": { "instrument": "hit", "volume": 0.4, "pan": 0.5 } },
              "sections": { "A": { "pad": "A3+C4+E4 - - - - - - - - - - - - - - -", "hit": "x . . . x . . . x . . . x . . ." } },
              "order": [ ORDER ] }
            """.Replace("ORDER", order);
    }

    /// <summary>
    /// The folder name is new on each call while the piece may be the same, so a cache hit between
    /// two calls has to come from the content and not from the path.
    /// </summary>
    private static string Assets(string root, string piece)
    {
        string assets = Path.Combine(root, "assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(assets, "sounds"));
        File.WriteAllText(Path.Combine(assets, "sounds", "song.music.json"), piece);
        return assets;
    }

    /// <summary>
    /// The array holds frames times channels, interleaved, and GetData must report that it filled
    /// all of it; a short read fails here and not later as a puzzling difference in samples.
    /// </summary>
    private static float[] Samples(AudioClip clip)
    {
        var a = new float[clip.samples * clip.channels];
        Assert.Equal(a.Length, clip.GetData(a, 0));
        return a;
    }

    /// <summary>
    /// The host is disposed as this returns, so callers read the clip and the log after shutdown. A
    /// streamed clip must stay readable without its host.
    /// </summary>
    private static (AudioClip clip, MemoryLogSink log) Load(string assets, string data)
    {
        using var host = HeadlessHost.Start(new HostOptions { Seed = 1, AssetsDir = assets, DataDir = data });
        return (host.Context.GetSystem<AudioLibrary>().Load("song")!, host.Log);
    }

    [Fact]
    public void A_piece_rendered_a_stretch_at_a_time_into_the_cache_streams_the_same_samples_as_the_whole_rendering()
    {
        string root = TempFolder();
        string data = Path.Combine(root, "data");
        string piece = Piece(8); // 16 s: more stretches than one batch of workers renders at once
        try
        {
            string assets = Assets(root, piece);
            // The reference for the comparisons below: the same file rendered in one go, without a
            // host or a data folder.
            var whole = AudioLibrary.RenderFile(Path.Combine(assets, "sounds", "song.music.json"));
            var (streamed, log) = Load(assets, data);

            // A clip that streams has a Stream and an empty Data array; its length is still known
            // through samples.
            Assert.NotNull(streamed.Stream);
            Assert.Empty(streamed.Data);
            Assert.Equal(whole.samples, streamed.samples);
            Assert.Equal(whole.Data, Samples(streamed));
            Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
            string file = Assert.Single(Directory.GetFiles(Path.Combine(data, "sound-cache"), "song-*.pcm"));

            // The next start reads that file as it is: a rendering planted under its name is what plays.
            var planted = new float[whole.Data.Length];
            // One sample that the real piece would not give, with silence after it, tells the
            // planted file from a new rendering.
            planted[0] = 0.25f;
            using (var writer = new RenderedSoundWriter(file, "song", 2, AudioClip.DefaultFrequency))
            {
                writer.Append(planted);
                // The factor handed to Commit comes after the samples are appended, and reading
                // applies it: 0.25 stored with a factor of 2 plays as 0.5, as checked below.
                writer.Commit(2f);
            }
            // Another assets folder with the same text must lead to the same cache file, or the
            // planted sample would not be heard.
            var (again, quiet) = Load(Assets(root, piece), data);
            Assert.Equal(0.5f, Samples(again)[0]);
            Assert.Equal(0f, again.PeakAmplitude(), 0.5f);
            Assert.DoesNotContain(quiet.Entries, e => e.Level != LogLevel.Info);

            // A damaged file is ignored with one warning and rendered again.
            var bytes = File.ReadAllBytes(file);
            // Flips one bit of the fifth byte from the end. The file keeps its length, so only the
            // checksum over the samples can show the damage.
            bytes[^5] ^= 0x40;
            File.WriteAllBytes(file, bytes);
            var (mended, warned) = Load(Assets(root, piece), data);
            Assert.Equal(whole.Data, Samples(mended));
            // Single with a condition fails on no warning and on two, and hands back the one entry
            // so that its message can be checked.
            Assert.Contains("is ignored (its samples fail the checksum)", Assert.Single(warned.Entries, e => e.Level == LogLevel.Warning).Message);

            // Saved with a byte order mark, as some editors do, it is still the same piece.
            string marked = Assets(root, piece);
            File.WriteAllText(Path.Combine(marked, "sounds", "song.music.json"), piece, new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
            var (withMark, markLog) = Load(marked, data);
            Assert.Equal(whole.Data, Samples(withMark));
            Assert.Empty(markLog.Errors);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    // A streamed copy of a whole clip, read from a cache file.
    private static AudioClip Streamed(AudioClip whole, string folder)
    {
        // The file is named after the clip, so two clips of one name in the same folder would
        // share a file.
        string file = Path.Combine(folder, whole.name + ".pcm");
        RenderedSoundCache.Write(file, whole);
        var stream = new ClipStream(whole.channels, whole.samples);
        // The stream is made with its channels and length first and gets its data only here, in
        // the same order as when a rendering arrives late.
        stream.Attach(RenderedSoundCache.TryOpenStream(file, out _)!);
        return new AudioClip(whole.name, stream);
    }

    /// <summary>
    /// At pitch 1 the voice steps through the clip frame by frame; 1.5 and 0.7 make it read between
    /// frames, also where the last frame meets the first.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    [InlineData(0.7f)]
    public void A_looping_stream_mixes_exactly_as_the_whole_clip_across_its_seam(float pitch)
    {
        string folder = TempFolder();
        try
        {
            // 1 s: several of the voice's windows a loop, and the seam passed a few times.
            var whole = Sequencer.Render("loop", MusicDefinitionParser.Parse("loop", Piece(1).Replace("\"tempo\": 120", "\"tempo\": 240")));
            var streamed = Streamed(whole, folder);
            var outputs = new List<float[]>();
            foreach (var clip in new[] { whole, streamed })
            {
                // Each clip gets a mixer and host of its own, so both outputs start from the same
                // state and differ only if the clips do.
                var (host, mixer) = ManualMixer();
                using var _ = host;
                Source(clip, loop: true, pitch: pitch).Play();
                // Four seconds of stereo over a clip of one second: the seam comes round about 4
                // times at pitch 1, 6 times at 1.5 and nearly 3 times at 0.7.
                var all = new float[AudioMixer.SampleRate * 4 * 2];
                // Mixes in blocks of 1536 frames, two floats each; Min cuts the last block to what
                // is left of the array.
                for (int at = 0; at < all.Length; at += 1536 * 2) mixer.MixInto(all.AsSpan(at, Math.Min(1536 * 2, all.Length - at)));
                outputs.Add(all);
            }
            // Two silent outputs would be equal too, so the whole clip must first be heard.
            Assert.True(Peak(outputs[0]) > 0.1f);
            Assert.Equal(outputs[0], outputs[1]);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_voice_of_a_piece_still_on_its_way_waits_silent_at_its_start_and_one_that_never_comes_ends()
    {
        var whole = Sine("tone", 0.5f, 0.5f);
        var (host, mixer) = ManualMixer();
        using var _ = host;
        // Has the length of the tone but no data yet, which is the state of a piece still being
        // rendered.
        var pending = new ClipStream(1, whole.samples);
        var source = Source(new AudioClip("tone", pending));
        source.Play();

        Assert.Equal(0f, Peak(Mix(mixer, 4000)));
        // The position must not move during the wait, or the piece would start with its beginning
        // missing.
        Assert.Equal(0, source.timeSamples);
        Assert.True(source.isPlaying);
        // Without a device the frames move voices on themselves; this one still waits.
        mixer.OutputAttached = false;
        host.Step(3);
        Assert.Equal(0, source.timeSamples);
        mixer.OutputAttached = true;

        // A copy goes in, so the expected samples in whole.Data do not share an array with the
        // stream.
        pending.Attach((float[])whole.Data.Clone());
        var output = Mix(mixer, 4000);
        // Output is stereo, so f * 2 is the left sample of frame f. Frame 0 matching sample 0
        // shows that the waiting cost nothing of the start.
        for (int f = 0; f < 4000; f++) Assert.Equal(whole.Data[f], output[f * 2], 6);

        var never = new ClipStream(1, 1000);
        var other = Source(new AudioClip("never", never));
        other.Play();
        // Failing the stream is what lets the voice end: the next mix drops it, where a stream
        // merely without data would keep it waiting as above.
        never.Fail();
        Mix(mixer, 100);
        Assert.False(other.isPlaying);
    }

    [Fact]
    public async Task In_the_background_nothing_renders_before_the_first_frame_and_shutdown_stops_and_waits_for_the_workers()
    {
        string root = TempFolder();
        try
        {
            string assets = Assets(root, Piece(8));
            File.WriteAllText(Path.Combine(assets, "sounds", "click.sound.json"), """{ "voices": [ { "wave": "sine", "frequency": 440, "duration": 0.05 } ] }""");
            var whole = AudioLibrary.RenderFile(Path.Combine(assets, "sounds", "song.music.json"));
            var click = AudioLibrary.RenderFile(Path.Combine(assets, "sounds", "click.sound.json"));

            string data = Path.Combine(root, "data");
            using (var host = HeadlessHost.Start(new HostOptions { Seed = 1, AssetsDir = assets, DataDir = data }))
            {
                var library = host.Context.GetSystem<AudioLibrary>();
                // Has to be set before Load, which then returns clips whose streams are not ready.
                library.PrepareInBackground = true;
                var song = library.Load("song")!;
                var clickLater = library.Load("click")!;
                Assert.False(song.Stream!.Ready);
                Assert.False(clickLater.Stream!.Ready);
                // No cache folder yet means that no rendering has been written before the first
                // frame.
                Assert.False(Directory.Exists(Path.Combine(data, "sound-cache")));

                // The first frame lets the work begin. Samples is called straight after it with no
                // wait in the test, and must still give the finished data.
                host.Step();
                Assert.Equal(whole.Data, Samples(song));
                Assert.Equal(click.Data, Samples(clickLater));
                Assert.Empty(host.Log.Errors);
            }

            // Shut down while the workers run: they are stopped and waited for, leaving nothing half-written.
            string second = Path.Combine(root, "second");
            // Declared outside the using block because its state is checked after the host is
            // gone.
            ClipStream stream;
            using (var host = HeadlessHost.Start(new HostOptions { Seed = 1, AssetsDir = Assets(root, Piece(8)), DataDir = second }))
            {
                var library = host.Context.GetSystem<AudioLibrary>();
                library.PrepareInBackground = true;
                stream = library.Load("song")!.Stream!;
                host.Step();
            }
            // Once shutdown is over the stream must have settled one way or the other. Which one
            // depends on how far the workers got, so both are accepted.
            Assert.True(stream.Ready || stream.Failed);
            // A .tmp file left anywhere under the data folder would be a rendering that was broken
            // off and not cleared away.
            Assert.Empty(Directory.GetFiles(second, "*.tmp", SearchOption.AllDirectories));
            // Where the platform refuses to delete open files, this also fails if a worker still
            // holds one.
            Directory.Delete(second, recursive: true);

            // Rendering ahead (a title screen's idle time) also waits for the first frame and belongs to the context.
            string third = Path.Combine(root, "third");
            using (var host = HeadlessHost.Start(new HostOptions { Seed = 1, AssetsDir = Assets(root, Piece(8)), DataDir = third }))
            {
                var ahead = host.Context.GetSystem<AudioLibrary>().PrerenderAhead();
                Assert.False(Directory.Exists(Path.Combine(third, "sound-cache")));
                host.Step();
                // The limit turns work that never finishes into a failed test instead of a run
                // that hangs.
                await ahead.WaitAsync(TimeSpan.FromMinutes(2));
                Assert.Single(Directory.GetFiles(Path.Combine(third, "sound-cache"), "song-*.pcm"));
            }
            using (var host = HeadlessHost.Start(new HostOptions { Seed = 1, AssetsDir = Assets(root, Piece(8)), DataDir = third }))
            {
                // The task is not awaited, so the host is disposed right after one frame, whatever
                // state the work is in.
                _ = host.Context.GetSystem<AudioLibrary>().PrerenderAhead();
                host.Step();
            }
            Assert.Empty(Directory.GetFiles(third, "*.tmp", SearchOption.AllDirectories));
            Directory.Delete(third, recursive: true);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
