namespace vexmoor;

/// <summary>What the screens need to know about the client and the signed-in player, from the online toolkit.</summary>
public static class ClientInfo
{
    /// <summary>The client's version code (settings asset "GameClientInfo"); the lobby's notice opens once per code.</summary>
    public static int VersionCode => Tarnwick.GameClientInfo.Instance.VersionCode;

    /// <summary>The version text shown in the pause popup.</summary>
    public const string BundleVersionText = Tarnwick.BundleVersion.bundleversion;

    /// <summary>The game server's user id once signed in; -2147483648 before (or a value a test gave).</summary>
    public static int Uid
    {
        get => Tarnwick.GameServerConnector.HasInstance ? Tarnwick.GameServerConnector.Instance.GetUID() : GameRefs.Current.uid;
        set => GameRefs.Current.uid = value;
    }
}
