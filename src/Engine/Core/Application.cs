namespace Engine;

/// <summary>Application-level facade of the running context; the platform module adds device services.</summary>
public static partial class Application
{
    public static int targetFrameRate
    {
        get => EngineContext.Current.TargetFrameRate;
        set => EngineContext.Current.TargetFrameRate = value;
    }

    public static void Quit() => EngineContext.Current.RequestQuit();

    public static string persistentDataPath => EngineContext.Current.DataDir;

    public static bool isFocused => EngineContext.Current.IsFocused;
}
