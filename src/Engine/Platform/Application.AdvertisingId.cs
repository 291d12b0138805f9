namespace Engine;

public static partial class Application
{
    /// <summary>Asks for the advertising identifier; the answer arrives later on the main thread. True: the request is supported.</summary>
    public static bool RequestAdvertisingIdentifierAsync(AdvertisingIdentifierCallback callback) =>
        EngineContext.Current.GetSystem<AdvertisingIdSystem>().Request(callback);
}
