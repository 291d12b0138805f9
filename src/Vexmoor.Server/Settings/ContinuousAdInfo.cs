using System.Text.Json.Serialization;

namespace Vexmoor.Server;

/// <summary>A continuous (multiple) ad record: the common members and the chain kind.</summary>
public sealed class ContinuousAdInfo : AdInfo
{
    /// <summary>1 every step rewarded video, 2 only the last step.</summary>
    [JsonPropertyName("condition"), JsonPropertyOrder(1)] public int Condition { get; set; } = 2;
}
