using Engine;

namespace Engine.Tests.Audio;

/// <summary>Small clips with known samples, a host whose mixer is driven by hand, and the game's sound folder.</summary>
internal static class AudioTestKit
{
    public const int Rate = AudioMixer.SampleRate;

    /// <summary>A mono clip whose frame i holds f(i).</summary>
    public static AudioClip Clip(string name, int frames, Func<int, float> f)
    {
        var data = new float[frames];
        for (int i = 0; i < frames; i++) data[i] = f(i);
        return new AudioClip(name, data, 1);
    }

    public static AudioClip Sine(string name, float seconds, float amplitude, float hz = 440f) =>
        Clip(name, (int)(seconds * Rate), i => amplitude * MathF.Sin(2 * MathF.PI * hz * i / Rate));

    /// <summary>A host whose mixer is pulled only by the test, as a window host's audio device would.</summary>
    public static (HeadlessHost Host, AudioMixer Mixer) ManualMixer()
    {
        var host = HeadlessHost.Start(new HostOptions { Seed = 1 });
        var mixer = host.Context.GetSystem<AudioMixer>();
        mixer.OutputAttached = true;
        return (host, mixer);
    }

    public static AudioSource Source(AudioClip clip, float volume = 1f, bool loop = false, float pitch = 1f)
    {
        var source = new GameObject("source:" + clip.name).AddComponent<AudioSource>();
        source.clip = clip;
        source.volume = volume;
        source.loop = loop;
        source.pitch = pitch;
        return source;
    }

    public static float[] Mix(AudioMixer mixer, int frames)
    {
        var buffer = new float[frames * 2];
        mixer.MixInto(buffer);
        return buffer;
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        foreach (float s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    /// <summary>Mixes in small blocks until nothing sounds; returns the number of frames that carried sound.</summary>
    public static int FramesUntilSilent(AudioMixer mixer, int maxFrames)
    {
        var block = new float[441 * 2];
        int sounding = 0;
        for (int done = 0; done < maxFrames && mixer.ActiveVoiceCount > 0; done += 441)
        {
            mixer.MixInto(block);
            for (int f = 0; f < 441; f++)
                if (block[f * 2] != 0f) sounding = done + f + 1;
        }
        return sounding;
    }

    public static string GameSoundsFolder
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Vexmoor.slnx"))) dir = dir.Parent;
            if (dir is null) throw new DirectoryNotFoundException("The repository root (Vexmoor.slnx) is not above the test binaries.");
            return Path.Combine(dir.FullName, "src", "Vexmoor", "assets", "sounds");
        }
    }

    public static string TempFolder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "vexmoor-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
