namespace Engine;

/// <summary>
/// The names a game shows the machine it runs on. The engine and the window host hold no game's name of their
/// own: the game passes these in its <see cref="HostOptions"/>.
/// </summary>
/// <param name="Name">Short program name: the prefix of its console messages and of the files it names.</param>
/// <param name="PackageIdentifier">Reverse-domain id of the app (<c>Application.identifier</c>).</param>
/// <param name="DataFolderName">Folder under the user's local application data that holds the player's data.</param>
/// <param name="WindowTitle">Title of the game's window.</param>
/// <param name="EnvironmentPrefix">Prefix of the environment variables the host reads (for example "GAME_").</param>
public sealed record GameIdentity(string Name, string PackageIdentifier, string DataFolderName, string WindowTitle, string EnvironmentPrefix)
{
    /// <summary>What a host runs as when no game named itself (engine tests, tools).</summary>
    public static GameIdentity Default { get; } = new("game", "com.example.game", "Game", "Game", "GAME_");
}
