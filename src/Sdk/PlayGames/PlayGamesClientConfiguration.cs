namespace Sdk.PlayGames;

/// <summary>What the sign-in client asks the service for.</summary>
public sealed class PlayGamesClientConfiguration
{
    public bool RequestIdToken { get; init; }
    public bool RequestServerAuthCode { get; init; }
    public bool ForceRefreshToken { get; init; }
}
