namespace Engine;

public static class SystemInfo
{
    /// <summary>A random identifier of this installation, made once and kept in the data folder.</summary>
    public static string deviceUniqueIdentifier => EngineContext.Current.GetSystem<PlatformSystem>().DeviceUniqueIdentifier;
}
