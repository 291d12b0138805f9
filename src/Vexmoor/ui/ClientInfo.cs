namespace vexmoor;

/// <summary>
/// What the screens need to know about the client and the signed-in player. The online toolkit fills
/// <see cref="Uid"/> after sign-in; until then it holds the "not signed in" value.
/// </summary>
public static class ClientInfo
{
    /// <summary>The client's version code; the lobby's notice opens once per code.</summary>
    public const int VersionCode = 21;

    /// <summary>The version text shown in the pause popup.</summary>
    public const string BundleVersionText = "1.0.21";

    public static int Uid
    {
        get => GameRefs.Current.uid;
        set => GameRefs.Current.uid = value;
    }
}
