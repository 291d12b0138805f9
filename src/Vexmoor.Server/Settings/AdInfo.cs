using System.Text.Json.Serialization;

namespace Vexmoor.Server;

/// <summary>One banner ad record of the sign-in answer; also the common members of the other ad records.</summary>
public class AdInfo
{
    [JsonPropertyName("seq")] public int Seq { get; set; } = 1;
    [JsonPropertyName("apply")] public int Apply { get; set; }
    [JsonPropertyName("target")] public int Target { get; set; }
    [JsonPropertyName("ab_test")] public string AbTest { get; set; } = "";
    [JsonPropertyName("rdate")] public string Rdate { get; set; } = "";
}
