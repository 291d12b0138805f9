using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>
/// Feeds the engine's <see cref="AudioMixer"/> into a float32 stereo Raylib stream. Without an audio device the
/// game runs silent (the mixer then advances itself).
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IDisposable
{
    private const int FramesPerBuffer = 1536;

    // Raylib pans a stereo stream with a sine law: at the centre each side gets 0.5·0.5·(3 − 0.25) = 0.6875,
    // about −3.3 dB. The stream's volume undoes it, so the mixer's full scale (and its limiter ceiling) reaches
    // the device as it is.
    private const float CentrePanLevel = 0.6875f;

    private readonly AudioMixer _mixer;
    private readonly float[] _buffer = new float[FramesPerBuffer * AudioMixer.Channels];
    private AudioStream _stream;
    private bool _open;

    private readonly string _gameName;

    private RaylibAudioOutput(AudioMixer mixer, string gameName)
    {
        _mixer = mixer;
        _gameName = gameName;
    }

    public static RaylibAudioOutput? TryOpen(EngineContext context)
    {
        try
        {
            // The host's own warning below is the one line a missing device gets.
            AlsaErrors.Silence();
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            try { Raylib.InitAudioDevice(); }
            finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
            if (!Raylib.IsAudioDeviceReady())
            {
                context.Log.Warning("No audio device: running silent.");
                return null;
            }
            var output = new RaylibAudioOutput(context.GetSystem<AudioMixer>(), context.Options.Game.Name);
            Raylib.SetAudioStreamBufferSizeDefault(FramesPerBuffer);
            output._stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, AudioMixer.Channels);
            if (!Raylib.IsAudioStreamValid(output._stream))
            {
                context.Log.Warning("Could not open an audio stream: running silent.");
                Raylib.CloseAudioDevice();
                return null;
            }
            Raylib.SetAudioStreamVolume(output._stream, 1f / CentrePanLevel);
            output._open = true;
            output._mixer.OutputAttached = true;
            output.Pump(); // prime both halves before playback starts
            Raylib.PlayAudioStream(output._stream);
            return output;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            context.Log.Warning($"Audio unavailable ({e.Message}): running silent.");
            return null;
        }
    }

    /// <summary>Refills every buffer half the device has finished with.</summary>
    public void Pump()
    {
        if (!_open) return;
        for (int guard = 0; guard < 4 && Raylib.IsAudioStreamProcessed(_stream); guard++)
        {
            _mixer.MixInto(_buffer);
            fixed (float* p = _buffer) Raylib.UpdateAudioStream(_stream, p, FramesPerBuffer);
        }
    }

    /// <summary>How long the device may take to close before the game exits without it.</summary>
    internal static readonly TimeSpan CloseLimit = TimeSpan.FromSeconds(2);

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        _mixer.OutputAttached = false;
        // A sound server that died leaves the device's close waiting for it forever; the game has saved by now
        // and must still exit, so the close runs on a thread of its own and is waited for a bounded time.
        var stream = _stream;
        var close = new Thread(() =>
        {
            Raylib.UnloadAudioStream(stream);
            Raylib.CloseAudioDevice();
        }) { IsBackground = true, Name = "audio close" };
        close.Start();
        if (!close.Join(CloseLimit))
            Console.Error.WriteLine($"{_gameName}: the audio device did not close within {CloseLimit.TotalSeconds:0} s (the sound server may be gone); exiting without it.");
    }
}
