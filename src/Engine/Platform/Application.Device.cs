namespace Engine;

public static partial class Application
{
    /// <summary>The device language, or the host's override ("ko", "en", a culture name).</summary>
    public static SystemLanguage systemLanguage => EngineContext.Current.GetSystem<PlatformSystem>().Language;

    /// <summary>The package identifier of the application.</summary>
    public static string identifier => EngineContext.Current.Options.PackageIdentifier;

    /// <summary>Opens an http or https address in the browser; anything else is refused with an error.</summary>
    public static void OpenURL(string url) => EngineContext.Current.GetSystem<PlatformSystem>().OpenURL(url);
}
