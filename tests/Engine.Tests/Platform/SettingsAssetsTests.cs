/*
 * Checks that a JSON file in the settings folder of the assets becomes an object, and that an
 * unusable one yields null plus exactly one logged error. Each test writes its file into a new
 * TempDir and starts a headless host on that folder. SettingsAssets.Load is static and is given
 * only a name, so the host must be running before it is called. The host is declared after the
 * folder, so it is disposed before the folder is deleted.
 */
namespace Engine.Tests.Platform;

public class SettingsAssetsTests
{
    public sealed class ServerInfo
    {
        public string url = "";
        public int port;
        public List<string> Hosts { get; set; } = new();
    }

    /// <summary>
    /// A null json creates the folder but no file, which sets up the "missing" case.
    /// </summary>
    private static HeadlessHost Host(TempDir assets, string name, string? json)
    {
        Directory.CreateDirectory(Path.Combine(assets.Path, "settings"));
        if (json != null) File.WriteAllText(Path.Combine(assets.Path, "settings", name + ".json"), json);
        return HeadlessHost.Start(new HostOptions { Seed = 1, AssetsDir = assets.Path });
    }

    [Fact]
    public void Fields_and_properties_are_read_by_name()
    {
        using var assets = new TempDir();
        // The comment, the trailing commas and the differing case ("URL" for url, "hosts" for
        // Hosts) must each be tolerated for this text to load.
        using var host = Host(assets, "GameServerInfo",
            "{ // deployment\n \"URL\": \"https://game.example\", \"port\": 8443, \"hosts\": [\"a\", \"b\",], }");
        var info = SettingsAssets.Load<ServerInfo>("GameServerInfo");
        Assert.NotNull(info);
        Assert.Equal("https://game.example", info.url);
        Assert.Equal(8443, info.port);
        Assert.Equal(new[] { "a", "b" }, info.Hosts);
        Assert.Empty(host.Log.Errors);
    }

    [Theory]
    [InlineData("ADInfo", null, "missing")]
    [InlineData("ADInfo", "{ \"port\": ", "malformed")]
    [InlineData("ADInfo", "{ \"port\": \"eighty\" }", "malformed")]
    [InlineData("ADInfo", "[1, 2]", "malformed")]
    [InlineData("ADInfo", "null", "holds null")]
    [InlineData("../ADInfo", null, "not a plain file name")]
    public void A_bad_asset_gives_null_and_an_error_naming_it(string name, string? json, string reason)
    {
        using var assets = new TempDir();
        using var host = Host(assets, "ADInfo", json);
        Assert.Null(SettingsAssets.Load<ServerInfo>(name));
        var error = Assert.Single(host.Log.Errors);
        Assert.Contains(reason, error.Message);
        Assert.Contains(name, error.Message);
        if (reason != "not a plain file name") Assert.Contains(Path.Combine("settings", "ADInfo.json"), error.Message);
    }
}
