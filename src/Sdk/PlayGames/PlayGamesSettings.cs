namespace Sdk.PlayGames;

/// <summary>How the desktop stand-in behaves: how long a sign-in takes, whether it fails, the account's e-mail.</summary>
public sealed class PlayGamesSettings
{
    public float SignInSeconds { get; set; } = 1.2f;
    public bool FailSignIn { get; set; }
    public string Email { get; set; } = "";
}
