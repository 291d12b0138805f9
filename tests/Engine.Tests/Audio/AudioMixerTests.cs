/*
 * Pins down how AudioMixer and AudioSource turn clips into interleaved stereo samples. Most tests
 * take a host from ManualMixer, where voices advance only when the test calls Mix, so a frame
 * index in the output maps directly to a position in the clip. Clips of constant value, ramps and
 * sines make the expected sample easy to compute. Two tests leave the output unattached instead,
 * where stepping the host moves the voices.
 */
using Engine;
using static Engine.Tests.Audio.AudioTestKit;

namespace Engine.Tests.Audio;

public class AudioMixerTests
{
    [Theory]
    [InlineData(1f, false, 1f)]
    [InlineData(0.5f, false, 0.5f)]
    [InlineData(0.25f, false, 0.25f)]
    [InlineData(1f, true, 0f)]
    public void Output_scales_with_volume_and_mute(float volume, bool mute, float expectedRatio)
    {
        var (host, mixer) = ManualMixer();
        using var _ = host;
        var clip = Sine("tone", 0.5f, 0.6f);
        var source = Source(clip, volume);
        source.mute = mute;
        source.Play();

        var output = Mix(mixer, 4410);
        for (int f = 0; f < 4410; f++)
        {
            // A centred mono clip reaches both channels at full gain, and the limiter leaves this
            // level alone. At volume 0.25 the 0.6 peak of the sine becomes 0.15 on the left and on
            // the right.
            float expected = clip.Data[f] * expectedRatio;
            Assert.Equal(expected, output[f * 2], 5);
            Assert.Equal(expected, output[f * 2 + 1], 5);
        }
    }

    [Fact]
    public void Master_volume_and_pan_shape_the_output()
    {
        var (host, mixer) = ManualMixer();
        using var _ = host;
        var source = Source(Clip("dc", 4410, _ => 0.5f));
        source.panStereo = 1f;
        mixer.MasterVolume = 0.5f;
        source.Play();

        var output = Mix(mixer, 100);
        Assert.Equal(0f, output[0], 5);      // panned fully right
        Assert.Equal(0.25f, output[1], 5);   // 0.5 × master 0.5
    }

    [Fact]
    public void Stop_silences_the_source_and_its_one_shots_and_rewinds()
    {
        var (host, mixer) = ManualMixer();
        using var _ = host;
        var source = Source(Sine("tone", 1f, 0.5f));
        source.Play();
        source.PlayOneShot(Sine("shot", 1f, 0.3f, 660f));
        Assert.True(Peak(Mix(mixer, 2000)) > 0.1f);

        source.Stop();
        // Stop takes effect on the source at once, before another frame is mixed, although its
        // sound still has to fade.
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
        // What was sounding fades out within a few milliseconds instead of clicking, then all is silent.
        var after = Mix(mixer, 2000);
        // Counted in floats, two per frame, so fade / 2 is the middle of the fade. The two sounds
        // sum to at most 0.5 + 0.3 = 0.8; halfway down about 0.4 may remain, and 0.45 leaves some
        // slack.
        int fade = AudioMixer.CutFadeFrames * 2;
        Assert.True(Peak(after.AsSpan(0, fade)) < 0.8f);
        Assert.True(Peak(after.AsSpan(fade / 2, fade / 2)) < 0.45f);
        Assert.Equal(0f, Peak(after.AsSpan(fade)));
        Assert.Equal(0, mixer.ActiveVoiceCount);
    }

    [Theory]
    [InlineData(1f, 44100)]
    [InlineData(2f, 22050)]
    [InlineData(0.5f, 88200)]
    public void Pitch_changes_the_playing_length(float pitch, int expectedFrames)
    {
        // The pitch divides the length: 44100 frames at pitch 2 last 22050, and at 0.5 they last
        // 88200. A constant clip has no zero samples of its own, so the last non-zero frame marks
        // the end.
        var (host, mixer) = ManualMixer();
        using var _ = host;
        var source = Source(Clip("dc", 44100, _ => 0.5f), pitch: pitch);
        source.Play();

        // The limit lies well above the longest case, so a voice that never ends fails the range
        // check instead of hanging the test.
        int frames = FramesUntilSilent(mixer, 200_000);
        Assert.InRange(frames, expectedFrames - 1, expectedFrames + 1);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Pause_holds_the_position_and_UnPause_continues_from_it()
    {
        var (host, mixer) = ManualMixer();
        using var _ = host;
        // A ramp: each sample tells where in the clip it comes from.
        var source = Source(Clip("ramp", 10_000, i => i / 20_000f));
        source.Play();
        Mix(mixer, 1000);
        source.Pause();
        float held = source.time;

        Assert.False(source.isPlaying);
        // Silent from the first frame on: unlike Stop, Pause leaves no fading tail.
        Assert.Equal(0f, Peak(Mix(mixer, 3000)));
        Assert.Equal(held, source.time);

        source.UnPause();
        var output = Mix(mixer, 10);
        Assert.True(source.isPlaying);
        // Frames 0 to 999 were heard before the pause, so the next one is frame 1000, worth 0.05.
        // No frame was lost or repeated.
        Assert.Equal(1000 / 20_000f, output[0], 5);

        // Play on a paused source resumes too; on a playing source it restarts.
        source.Pause();
        source.Play();
        // The ten frames mixed after UnPause moved the position to 1010, and Play on the paused
        // source goes on from there.
        Assert.Equal(1010 / 20_000f, Mix(mixer, 1)[0], 5);
        source.Play();
        Assert.Equal(299 / 20_000f, Mix(mixer, 300)[299 * 2], 5); // once the cut-off tail has faded
    }

    [Fact]
    public void A_looping_source_wraps_and_a_plain_one_ends()
    {
        var (host, mixer) = ManualMixer();
        using var _ = host;
        var looping = Source(Clip("a", 1000, _ => 0.25f), loop: true);
        var plain = Source(Clip("b", 1000, _ => 0.25f));
        looping.Play();
        plain.Play();

        var output = Mix(mixer, 2500);
        Assert.Equal(0.5f, output[500 * 2], 5);    // both
        Assert.Equal(0.25f, output[1500 * 2], 5);  // only the loop
        Assert.Equal(0.25f, output[2499 * 2], 5);
        Assert.True(looping.isPlaying);
        Assert.False(plain.isPlaying);
        // 2500 frames are two full passes of 1000 and half of a third, which leaves the position
        // at 500.
        Assert.Equal(500f / Rate, looping.time, 4);
    }

    [Fact]
    public void Limiter_keeps_32_loud_overlapping_sources_below_full_scale()
    {
        var (host, mixer) = ManualMixer();
        using var _ = host;
        // Even sources are full-scale sines from 110 Hz upwards, odd ones full-scale square waves
        // whose half period is 40 + i frames. The differing periods make the peaks meet at
        // changing moments.
        for (int i = 0; i < 32; i++)
        {
            var clip = i % 2 == 0
                ? Sine("s" + i, 1f, 1f, 110f * (i + 1))
                : Clip("q" + i, Rate, f => (f / (40 + i)) % 2 == 0 ? 1f : -1f);
            Source(clip).Play();
        }

        var output = Mix(mixer, Rate);
        Assert.True(Peak(output) < 1f, $"peak {Peak(output)}");
        Assert.True(mixer.PeakLevel < 1f);
        // Guards the test itself: without a large sum before the limiter, an output below 1 would
        // prove nothing.
        Assert.True(mixer.InputPeakLevel > 4f, "the sources should have summed far beyond full scale");
        foreach (float s in output) Assert.True(float.IsFinite(s));
    }

    [Fact]
    public void Mixing_allocates_nothing()
    {
        var (host, mixer) = ManualMixer();
        using var _ = host;
        // Looping keeps all eight voices alive for the whole measurement, at pitches from 1 to
        // 1.7.
        for (int i = 0; i < 8; i++) Source(Sine("s" + i, 2f, 0.2f, 200f + i), loop: true, pitch: 1f + i * 0.1f).Play();
        var buffer = new float[1024];
        // One call outside the measurement, so that work done only the first time isn't counted.
        mixer.MixInto(buffer);

        // Bytes of this thread only, per call (into an array made beforehand), so that a failure says which calls.
        // A collection that pauses this thread mid-call (other tests allocate alongside) counts the unused rest of
        // the thread's allocation buffer as allocated, so a call that saw a pause is not counted and another is made.
        var bytes = new long[200];
        int measured = 0, paused = 0;
        // Ends after 200 clean calls, or after 1000 calls disturbed by a pause; in the latter case
        // the count check below fails instead of the loop going on for ever.
        while (measured < bytes.Length && paused < 1000)
        {
            var pause = GC.GetTotalPauseDuration();
            long before = GC.GetAllocatedBytesForCurrentThread();
            mixer.MixInto(buffer);
            long after = GC.GetAllocatedBytesForCurrentThread();
            if (GC.GetTotalPauseDuration() != pause) paused++;
            else bytes[measured++] = after - before;
        }
        Assert.Equal(bytes.Length, measured);
        Assert.True(bytes.All(b => b == 0), "bytes at calls " + string.Join(", ", bytes.Select((b, i) => (b, i)).Where(x => x.b != 0).Select(x => $"{x.i}: {x.b}")));
    }

    [Fact]
    public void Without_an_output_the_mixer_runs_itself_in_real_time()
    {
        using var host = HeadlessHost.Start(new HostOptions { Seed = 1 });
        var source = new GameObject("s").AddComponent<AudioSource>();
        source.clip = Clip("half", Rate / 2, _ => 0.3f);
        source.Play();

        // Fifteen steps of 1/60 s make 0.25 s, half of the clip. The 20 steps that follow bring
        // the total to about 0.58 s, past its end at 0.5 s.
        host.Step(15);
        Assert.True(source.isPlaying);
        Assert.InRange(source.time, 0.24f, 0.26f);
        host.Step(20);
        Assert.False(source.isPlaying);
    }

    // Without an output the voices only move on; they must end, wrap and fade out at the same frame and
    // position as when a device pulls every frame's samples.
    [Theory]
    [InlineData(false, 1f, false, 20, 37)]  // ends mid-way through a frame's share
    [InlineData(false, 1f, false, 20, 0)]   // ends exactly where a frame's share ends
    [InlineData(true, 1f, false, 70, 37)]   // wraps several times
    [InlineData(false, 1.37f, false, 20, 37)]
    [InlineData(true, 0.6f, false, 70, 0)]
    [InlineData(false, 1f, true, 20, 37)]   // stopped while sounding: the cut fades over a tail voice
    public void Running_without_an_output_moves_voices_as_mixing_does(bool loop, float pitch, bool stopAt5, int steps, int extra)
    {
        // A quarter of a second is 15 frames' share at 60 per second, so 37 extra samples push the
        // end into the sixteenth. At pitch 1 a loop of 70 steps passes the end four times.
        var clip = Clip("c", Rate / 4 + extra, i => 0.1f * MathF.Sin(i * 0.01f));
        var runs = new List<(bool playing, float time, int voices)>[2];
        for (int attached = 0; attached < 2; attached++)
        {
            using var host = HeadlessHost.Start(new HostOptions { Seed = 1 });
            var mixer = host.Context.GetSystem<AudioMixer>();
            // Run 0 lets Step move the voices; run 1 claims a device, so they move only through
            // the MixInto call after each step.
            mixer.OutputAttached = attached == 1;
            var source = Source(clip, volume: 0.8f, loop: loop, pitch: pitch);
            source.Play();
            mixer.PlayOneShot(clip, 0.5f);
            var seen = runs[attached] = new();
            var block = new float[Rate / 60 * 2]; // one frame's share at 60 frames per second
            for (int i = 0; i < steps; i++)
            {
                // Stopping before the step makes the cut fall at the same position in both runs.
                if (stopAt5 && i == 5) source.Stop();
                host.Step();
                if (attached == 1) mixer.MixInto(block);
                seen.Add((source.isPlaying, source.time, mixer.ActiveVoiceCount));
            }
        }
        for (int i = 0; i < steps; i++)
        {
            Assert.Equal(runs[1][i].playing, runs[0][i].playing);
            Assert.Equal(runs[1][i].voices, runs[0][i].voices);
            Assert.Equal(runs[1][i].time, runs[0][i].time, 4);
        }
        // By the last step the one-shot and any tail must be gone, leaving one voice for a loop
        // that still runs and none otherwise. Run 0 is enough, as it has just been matched with
        // run 1.
        Assert.Equal(0, runs[0][^1].voices - (loop && !stopAt5 ? 1 : 0));
    }

    [Fact]
    public void Disabling_or_destroying_stops_and_a_disabled_source_does_not_play()
    {
        var (host, mixer) = ManualMixer();
        using var _ = host;
        var source = Source(Sine("tone", 1f, 0.5f), loop: true);
        source.Play();
        source.gameObject.SetActive(false);
        Assert.False(source.isPlaying);
        source.Play();
        // Covers both the voice stopped by disabling and the Play refused afterwards. Nothing was
        // mixed in between, so no fading tail is left either.
        Assert.Equal(0, mixer.ActiveVoiceCount);

        source.gameObject.SetActive(true);
        source.Play();
        Mix(mixer, 100);
        EngineObject.Destroy(source.gameObject);
        // The checks come a step after Destroy, so the stop isn't demanded within the call itself.
        host.Step();
        Assert.False(source.isPlaying);
        // The source had sounded for 100 frames, so its cut may fade first; silence is required
        // only after that.
        Assert.Equal(0f, Peak(Mix(mixer, 1000).AsSpan(AudioMixer.CutFadeFrames * 2)));
        Assert.Equal(0, mixer.ActiveVoiceCount);
    }
}
