using Engine;

namespace Tarnwick;

/// <summary>The client's build constants.</summary>
public static class BundleVersion
{
    public const string bundleversion = "1.0.21";

    /// <summary>The package identifier, a deployment setting of the host.</summary>
    public static string bundleid => Application.identifier;
}
