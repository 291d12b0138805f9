using System.Collections;
using Engine;
using Tarnwick;

namespace vexmoor;

/// <summary>
/// The login sequence of the intro: installs the game's user data, checks the client version 0.5 s after its
/// first frame, lets the intro leave (or shows the update button), then signs in as a guest and with the game
/// server. The game goes on whatever the server answers, or when it does not answer at all.
/// </summary>
public sealed partial class MNLogin : Component
{
    public const float VERSION_CHECK_DELAY = 0.5f;

    public bool _init;
    public bool _appeventLoaded;

    protected override void Start()
    {
        // Stamp the store before the toolkit writes to it, or the save data's first-run wipe would take the
        // launch count and the retention markers written here with it.
        PlayerPrefEx.init();
        UserData.Instance = new VexmoorUserData();
        InitAppEvents();
        StartCoroutine(CheckVersionLater());
    }

    private IEnumerator CheckVersionLater()
    {
        yield return new WaitForSeconds(VERSION_CHECK_DELAY);
        // An in-process server may still be starting; it never holds the intro longer than its start limit.
        var online = OnlineStart.Current;
        while (online != null && !online.IsSettled) yield return null;
        GameServerConnector.Instance.ReqCheckVersion(OnCompleteVersionChecking);
    }

    public void OnCompleteVersionChecking(bool success)
    {
        int newest = GameClientInfo.Instance.AppVersion;
        Debug.Log("체크 버전" + newest.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (GameClientInfo.Instance.VersionCode < newest)
        {
            CvsIntro.instance?.ShowUpdate();
            return;
        }
        CvsIntro.instance?.CompleteLogin();
        IDPConnector.Instance.FroceSignInGuest(OnCompleteSign);
    }

    public void OnCompleteSign(bool success)
    {
        Debug.Log("게스트 로그인 완료");
        GameServerConnector.Instance.ReqAuth(UserData.Instance, OnCompelteAuthByGameServer);
    }

    public void OnCompelteAuthByGameServer(bool success)
    {
        if (success) Debug.Log("Succeed authentication from Game Server.");
        else Debug.LogError("Failed authentication from Game Server.");
    }

    /// <summary>Starts the app-event manager, whose report sets <see cref="_appeventLoaded"/>; written beside the app events.</summary>
    partial void InitAppEvents();
}
