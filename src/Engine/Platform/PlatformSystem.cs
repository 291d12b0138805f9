using System.ComponentModel;
using System.Diagnostics;

namespace Engine;

/// <summary>
/// Device services of one context: the language, the device identifier and opening URLs. Headless runs
/// only record the URLs they were asked to open; the window host sets <see cref="LaunchUrls"/> so that they
/// open in the desktop's browser.
/// </summary>
public sealed class PlatformSystem : EngineSystem
{
    public const string DeviceIdFileName = "device-id";

    private SystemLanguage? _language;
    private string? _deviceId;

    /// <summary>Every URL accepted by <see cref="OpenURL"/>, oldest first.</summary>
    public List<string> OpenedUrls { get; } = new();

    /// <summary>Whether accepted URLs are handed to <see cref="UrlLauncher"/>.</summary>
    public bool LaunchUrls { get; set; }

    /// <summary>The program that opens a URL on this desktop; it receives the URL as its only argument.</summary>
    public string UrlLauncher { get; set; } = OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open";

    public SystemLanguage Language => _language ??= ResolveLanguage();

    private SystemLanguage ResolveLanguage()
    {
        var wanted = Context.Options.Language;
        if (!string.IsNullOrWhiteSpace(wanted))
        {
            var chosen = LanguageCodes.Parse(wanted);
            if (chosen != SystemLanguage.Unknown) return chosen;
            Context.Log.Warning($"The language override '{wanted}' is not a known language; using the device language.");
        }
        return LanguageCodes.FromDevice();
    }

    public void OpenURL(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Context.Log.Error($"OpenURL refused '{url}': only http and https addresses can be opened.");
            return;
        }
        OpenedUrls.Add(url);
        Context.Log.Info($"OpenURL {url}");
        if (!LaunchUrls) return;
        try
        {
            // The URL is one argument of the launcher, never part of a shell command line.
            var start = new ProcessStartInfo(UrlLauncher) { UseShellExecute = false, CreateNoWindow = true };
            start.ArgumentList.Add(uri.AbsoluteUri);
            using var process = Process.Start(start);
            if (process is null) Context.Log.Error($"OpenURL: {UrlLauncher} did not start for {url}.");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Context.Log.Error($"OpenURL: could not run {UrlLauncher} for {url}: {e.Message}");
        }
    }

    /// <summary>A random identifier made on first use and kept in the data folder, so it survives restarts.</summary>
    public string DeviceUniqueIdentifier => _deviceId ??= LoadOrCreateDeviceId();

    private string LoadOrCreateDeviceId()
    {
        string path = Path.Combine(Context.DataDir, DeviceIdFileName);
        try
        {
            if (File.Exists(path))
            {
                string text = File.ReadAllText(path).Trim();
                if (Guid.TryParseExact(text, "N", out _)) return text;
                Context.Log.Warning($"The device identifier file {path} holds no identifier; a new one is made.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Context.Log.Warning($"Could not read the device identifier {path}: {e.Message}; a new one is made.");
        }
        string id = Guid.NewGuid().ToString("N");
        try
        {
            AtomicFile.Write(path, System.Text.Encoding.ASCII.GetBytes(id));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Context.Log.Warning($"Could not store the device identifier in {path}: {e.Message}; it lasts for this run only.");
        }
        return id;
    }
}
