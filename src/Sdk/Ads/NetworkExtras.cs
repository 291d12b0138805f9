/*
 * Collects text settings for one mediation network through chainable Set calls, where a repeated
 * key keeps its last value.
 */
namespace Sdk.Ads;

/// <summary>Settings for one mediation network, carried by a request.</summary>
public sealed class NetworkExtras
{
    public NetworkExtras(string network) => Network = network;

    public string Network { get; }
    public Dictionary<string, string> Values { get; } = new(StringComparer.Ordinal);

    public NetworkExtras Set(string key, string value)
    {
        Values[key] = value;
        return this;
    }

    /// <summary>
    /// Sorting by key makes the text independent of insertion order: b=2 then a=1 on network X
    /// gives X{a=1,b=2}.
    /// </summary>
    public override string ToString() =>
        Network + "{" + string.Join(",", Values.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + p.Value)) + "}";
}
