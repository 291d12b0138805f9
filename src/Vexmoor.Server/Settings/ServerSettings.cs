using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vexmoor.Server;

/// <summary>
/// What the server answers and how strict it is. Read on every request, so a host may change a value
/// between requests (a test making the client outdated, an operator switching an ad rule on).
/// </summary>
public sealed class ServerSettings
{
    public static readonly string[] KnownAuthTypes = ["guest", "google", "gamecenter", "facebook"];

    /// <summary>The version answer per device ("android").</summary>
    [JsonPropertyName("versions")]
    public ConcurrentDictionary<string, VersionInfo> Versions { get; set; } = new(StringComparer.Ordinal)
    {
        ["android"] = new VersionInfo(),
    };

    [JsonPropertyName("banner")] public List<AdInfo> Banner { get; set; } = [new AdInfo()];
    [JsonPropertyName("continuous")] public List<ContinuousAdInfo> Continuous { get; set; } = [new ContinuousAdInfo()];
    [JsonPropertyName("interstitial")] public List<InterstitialAdInfo> Interstitial { get; set; } = [new InterstitialAdInfo()];

    /// <summary>How long a token stays valid after its sign-in.</summary>
    [JsonPropertyName("token_lifetime_days")] public double TokenLifetimeDays { get; set; } = 30;

    /// <summary>Largest request body accepted; larger ones get 413.</summary>
    [JsonPropertyName("max_body_bytes")] public int MaxBodyBytes { get; set; } = 64 * 1024;

    /// <summary>Sign-ins allowed per client address in each window (read when an address is first seen).</summary>
    [JsonPropertyName("sign_in_permits")] public int SignInPermits { get; set; } = 30;
    [JsonPropertyName("sign_in_window_seconds")] public int SignInWindowSeconds { get; set; } = 60;

    /// <summary>Identity kinds a sign-in may name.</summary>
    [JsonPropertyName("auth_types")] public List<string> AuthTypes { get; set; } = [.. KnownAuthTypes];

    /// <summary>
    /// Addresses of reverse proxies whose X-Forwarded-For is believed (so the sign-in limit counts
    /// players, not the load balancer). Empty: the connection's own address is used.
    /// </summary>
    [JsonPropertyName("trusted_proxies")] public List<string> TrustedProxies { get; set; } = [];

    /// <summary>PostgreSQL connection string; kept in the settings file or the environment, never on a log.</summary>
    [JsonPropertyName("postgres")] public string? Postgres { get; set; }

    internal static readonly JsonSerializerOptions FileOptions = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>Reads a settings file; members it leaves out keep their defaults.</summary>
    public static ServerSettings Load(string path)
    {
        ServerSettings? loaded;
        try
        {
            loaded = JsonSerializer.Deserialize<ServerSettings>(File.ReadAllText(path), FileOptions);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The settings file {path} is not valid: {e.Message}", e);
        }
        if (loaded is null)
            throw new InvalidDataException($"The settings file {path} holds no settings object.");
        loaded.Validate();
        return loaded;
    }

    /// <summary>Refuses values the server cannot work with, naming the setting.</summary>
    public void Validate()
    {
        if (TokenLifetimeDays <= 0 || double.IsNaN(TokenLifetimeDays))
            throw new InvalidDataException($"{nameof(TokenLifetimeDays)} (token_lifetime_days) must be above 0.");
        if (MaxBodyBytes < 1024)
            throw new InvalidDataException($"{nameof(MaxBodyBytes)} (max_body_bytes) must be at least 1024.");
        if (SignInPermits < 1 || SignInWindowSeconds < 1)
            throw new InvalidDataException("sign_in_permits and sign_in_window_seconds must be at least 1.");
        if (Versions is null || Banner is null || Continuous is null || Interstitial is null || AuthTypes is null || TrustedProxies is null)
            throw new InvalidDataException("versions, banner, continuous, interstitial, auth_types and trusted_proxies may not be null.");
        if (Banner.Contains(null!) || Continuous.Contains(null!) || Interstitial.Contains(null!) || Versions.Values.Contains(null!))
            throw new InvalidDataException("versions, banner, continuous and interstitial may not hold null entries.");
        foreach (var type in AuthTypes)
            if (Array.IndexOf(KnownAuthTypes, type) < 0)
                throw new InvalidDataException($"auth_types names an unknown identity kind \"{type}\".");
        foreach (var proxy in TrustedProxies)
            if (!System.Net.IPAddress.TryParse(proxy, out _))
                throw new InvalidDataException($"trusted_proxies holds \"{proxy}\", which is not an IP address.");
    }
}
