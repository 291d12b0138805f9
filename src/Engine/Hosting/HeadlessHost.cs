namespace Engine;

/// <summary>
/// Runs a context without a window at a fixed 1/60 s per frame on a virtual 1280 × 720 screen, with a seed,
/// a data folder and scripted input. Every behaviour test, benchmark and bot run goes through it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    private readonly bool _ownsDataDir;

    private HeadlessHost(HostOptions options)
    {
        _ownsDataDir = options.DataDir is null;
        Context = new EngineContext(options);
        Context.MakeCurrent();
        Input = new ScriptedInput(Context.Input);
    }

    public EngineContext Context { get; }
    public ScriptedInput Input { get; }

    /// <summary>Everything logged so far (captured in memory).</summary>
    public MemoryLogSink Log => Context.LogCapture ?? throw new InvalidOperationException("Log capture is off in these options.");

    public static HeadlessHost Start(HostOptions? options = null) => new(options ?? new HostOptions { Seed = 1 });

    /// <summary>Runs a setup step (registering scenes, prefabs, systems) with this host's context current.</summary>
    public HeadlessHost Setup(Action<EngineContext> setup)
    {
        Context.MakeCurrent();
        setup(Context);
        return this;
    }

    public void LoadScene(string name)
    {
        Context.MakeCurrent();
        Context.Scenes.LoadNow(name);
    }

    public void Step(int frames = 1)
    {
        Context.MakeCurrent();
        for (int i = 0; i < frames; i++)
        {
            Input.Apply();
            Context.RunFrame(FrameSeconds);
        }
    }

    /// <summary>Steps until the condition holds or the frame budget runs out; returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameSeconds));

    public void Dispose()
    {
        Context.Dispose();
        if (_ownsDataDir)
        {
            try { Directory.Delete(Context.DataDir, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
