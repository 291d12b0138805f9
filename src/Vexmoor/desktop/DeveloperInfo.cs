using Engine;

namespace vexmoor;

/// <summary>The settings asset "DeveloperInfo": switches for developers only, all off in a player build.</summary>
public sealed class DeveloperInfo
{
    public const string AssetName = "DeveloperInfo";

    /// <summary>The lobby's key opens the developer test panel.</summary>
    public bool _testPanelKey;

    /// <summary>Whether the test panel's key works in this run: the asset's switch, or "--developer 1".</summary>
    public static bool TestPanelKeyOn(EngineContext ctx)
    {
        if (ctx.Options.Args.TryGetValue("developer", out var v) && v is "1" or "true") return true;
        // A missing asset is logged by the loader and leaves the key off.
        return SettingsAssets.Load<DeveloperInfo>(AssetName)?._testPanelKey == true;
    }
}
