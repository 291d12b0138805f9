/*
 * Holds three integers under fixed JSON names; members left out of a settings file keep 1, 1 and
 * 0.
 */
using System.Text.Json.Serialization;

namespace Vexmoor.Server;

/// <summary>The version answer for one device kind.</summary>
public sealed class VersionInfo
{
    [JsonPropertyName("spec_version")] public int SpecVersion { get; set; } = 1;
    [JsonPropertyName("status")] public int Status { get; set; } = 1;
    [JsonPropertyName("max_version")] public int MaxVersion { get; set; }
}
