namespace Tarnwick;

/// <summary>States of the direct rewarded-video bridge; no operation uses them.</summary>
public enum AdNetworkState
{
    Started = 0,
    Rewarded = 1,
    Closed = 2,
    Failed = 3,
}
