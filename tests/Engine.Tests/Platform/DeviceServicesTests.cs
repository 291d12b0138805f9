/*
 * Checks what a game reads about its device through Application and SystemInfo: language, package
 * identifier, device identifier and the opening of web addresses. Each test starts a headless host
 * with chosen options, calls the static API as a game would, then looks at the result, the host's
 * log or its PlatformSystem. UiCulture stands in for the device language by switching the UI
 * culture of the test thread. It is created before the host, so it is disposed after it.
 */
using System.Globalization;

namespace Engine.Tests.Platform;

public class DeviceServicesTests
{
    /// <summary>
    /// The UI culture is French, which no row expects, so a pass can only come from the override.
    /// The rows cover bare codes, region and script suffixes, a POSIX locale name and the name of
    /// an enum member.
    /// </summary>
    [Theory]
    [InlineData("ko", SystemLanguage.Korean)]
    [InlineData("en", SystemLanguage.English)]
    [InlineData("ko-KR", SystemLanguage.Korean)]
    [InlineData("en_US.UTF-8", SystemLanguage.English)]
    [InlineData("ja", SystemLanguage.Japanese)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hans-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("Korean", SystemLanguage.Korean)]
    public void Language_override_wins_over_the_device(string code, SystemLanguage expected)
    {
        using var culture = new UiCulture("fr-FR");
        using var host = HeadlessHost.Start(new HostOptions { Seed = 1, Language = code });
        Assert.Equal(expected, Application.systemLanguage);
    }

    /// <summary>
    /// A null override falls back to the UI culture silently, while an unknown one such as
    /// "klingon" falls back with a warning.
    /// </summary>
    [Theory]
    [InlineData(null, "ko-KR", SystemLanguage.Korean, false)]
    [InlineData(null, "en-GB", SystemLanguage.English, false)]
    [InlineData("klingon", "ko-KR", SystemLanguage.Korean, true)]
    [InlineData("xx", "de-DE", SystemLanguage.German, true)]
    public void Without_a_usable_override_the_device_language_is_used(string? code, string culture, SystemLanguage expected, bool warned)
    {
        using var ui = new UiCulture(culture);
        using var host = HeadlessHost.Start(new HostOptions { Seed = 1, Language = code });
        Assert.Equal(expected, Application.systemLanguage);
        Assert.Equal(warned, host.Log.Contains("not a known language", LogLevel.Warning));
    }

    [Fact]
    public void Identifier_comes_from_the_host_options()
    {
        using var host = HeadlessHost.Start(new HostOptions { Seed = 1, PackageIdentifier = "com.example.test" });
        Assert.Equal("com.example.test", Application.identifier);
    }

    [Fact]
    public void Device_identifier_is_made_once_and_kept()
    {
        // Every host on this folder shares the stored identifier, so each restart below shows
        // whether it was read back or made anew.
        using var dir = new TempDir();
        string first;
        using (HeadlessHost.Start(new HostOptions { DataDir = dir.Path }))
        {
            first = SystemInfo.deviceUniqueIdentifier;
            Assert.Matches("^[0-9a-f]{32}$", first);
            Assert.Equal(first, SystemInfo.deviceUniqueIdentifier);
        }
        using (HeadlessHost.Start(new HostOptions { DataDir = dir.Path }))
            Assert.Equal(first, SystemInfo.deviceUniqueIdentifier);

        // Damages the stored identifier while no host is running. The next start has to warn and
        // make a new one, and the start after that has to keep the replacement.
        File.WriteAllText(dir.File(PlatformSystem.DeviceIdFileName), "not an id");
        string replaced;
        using (var host = HeadlessHost.Start(new HostOptions { DataDir = dir.Path }))
        {
            replaced = SystemInfo.deviceUniqueIdentifier;
            Assert.NotEqual(first, replaced);
            Assert.True(host.Log.Contains("holds no identifier", LogLevel.Warning));
        }
        using (HeadlessHost.Start(new HostOptions { DataDir = dir.Path }))
            Assert.Equal(replaced, SystemInfo.deviceUniqueIdentifier);

        // Started without the data folder used above, so it must not come up with that folder's
        // identifier.
        using var elsewhere = HeadlessHost.Start();
        Assert.NotEqual(replaced, SystemInfo.deviceUniqueIdentifier);
    }

    [Theory]
    [InlineData("https://play.example.com/store/apps/details?id=com.vexmoor.game", true)]
    [InlineData("http://example.com", true)]
    [InlineData("HTTPS://EXAMPLE.COM/", true)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.com/no-scheme", false)]
    [InlineData("", false)]
    public void OpenURL_accepts_only_web_addresses(string url, bool accepted)
    {
        using var host = HeadlessHost.Start();
        Application.OpenURL(url);
        var platform = host.Context.GetSystem<PlatformSystem>();
        Assert.Equal(accepted, platform.OpenedUrls.Contains(url));
        // Refusal is the exact opposite of acceptance: an address is either recorded in OpenedUrls
        // or reported as an error, never both and never neither.
        Assert.Equal(!accepted, host.Log.Contains("OpenURL refused", LogLevel.Error));
    }

    [Fact]
    public void OpenURL_passes_the_address_as_one_argument_and_logs_a_launcher_that_fails()
    {
        // The launcher is a shell script with Unix file modes, so on other systems the test
        // returns without checking anything.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        using var dir = new TempDir();
        string launcher = dir.File("launcher.sh");
        string record = dir.File("args.txt");
        // The script writes each argument followed by "|", so two arguments would show as "a|b|".
        // It writes to a ".part" file and renames it, so the record exists only once it is
        // complete.
        File.WriteAllText(launcher, $"#!/bin/sh\nprintf '%s|' \"$@\" > '{record}.part' && mv '{record}.part' '{record}'\n");
        File.SetUnixFileMode(launcher, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        using var host = HeadlessHost.Start();
        var platform = host.Context.GetSystem<PlatformSystem>();
        platform.LaunchUrls = true;
        platform.UrlLauncher = launcher;
        // The characters &, $( ) and ; would split or expand in a shell, so an unchanged record
        // shows that the address was handed over as it is.
        const string url = "https://example.com/a?b=1&c=$(touch%20pwned);echo";
        Application.OpenURL(url);
        // The launcher is a separate process, so the test polls for its record for up to five
        // seconds.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(record), 5000), "the launcher never ran");
        Assert.Equal(url + "|", File.ReadAllText(record));
        Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, "pwned")));
        Assert.Empty(host.Log.Errors);

        platform.UrlLauncher = dir.File("no-such-launcher");
        Application.OpenURL("https://example.com/");
        Assert.True(host.Log.Contains("could not run", LogLevel.Error));
        // The address whose launcher could not start is counted too: OpenedUrls records accepted
        // addresses, not successful launches.
        Assert.Equal(2, platform.OpenedUrls.Count);
    }

    /// <summary>Switches the UI culture of the test thread for one test.</summary>
    private sealed class UiCulture : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the culture from
        /// before the switch.
        /// </summary>
        private readonly CultureInfo _old = CultureInfo.CurrentUICulture;
        public UiCulture(string name) => CultureInfo.CurrentUICulture = new CultureInfo(name);
        public void Dispose() => CultureInfo.CurrentUICulture = _old;
    }
}
