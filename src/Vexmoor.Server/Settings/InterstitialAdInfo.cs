/*
 * Adds two pairs of integers to the common ad members; their JSON orders 1 to 4 place them after
 * the inherited members, which have the default order 0.
 */
using System.Text.Json.Serialization;

namespace Vexmoor.Server;

/// <summary>An automatic interstitial rule: a timing gate and an impression condition.</summary>
public sealed class InterstitialAdInfo : AdInfo
{
    [JsonPropertyName("timing_apply"), JsonPropertyOrder(1)] public int TimingApply { get; set; }
    [JsonPropertyName("timing_value"), JsonPropertyOrder(2)] public int TimingValue { get; set; }
    [JsonPropertyName("condition"), JsonPropertyOrder(3)] public int Condition { get; set; } = 6;
    [JsonPropertyName("condition_value"), JsonPropertyOrder(4)] public int ConditionValue { get; set; }
}
