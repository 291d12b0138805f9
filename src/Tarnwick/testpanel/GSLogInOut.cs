using Engine;

namespace Tarnwick;

/// <summary>
/// The sign-in view: the whole chain by hand. Identity provider, then the version check, the spec data, the
/// game-server sign-in, the user view and the app events, each step writing its lines to the panel's log.
/// Neither token is ever written; a guest's user id is its credential, so it is shown masked.
/// </summary>
public sealed class GSLogInOut : Component
{
    public SpecData _specData = new();

    public void OnClickLogin()
    {
        Log("Sign in.");
        IDPConnector.Instance.SignIn(OnCompleteSign);
    }

    public void OnClicLogOut()
    {
        Log("Sign out.");
        IDPConnector.Instance.SignOut();
    }

    public void OnClickForceGuestLogin()
    {
        if (!IsGuestCurrent()) IDPConnector.Instance.FroceSignInGuest(OnCompleteSign);
    }

    private static bool IsGuestCurrent() => IDPConnector.Instance.IDP is { } idp && idp.GetIDPType() == IDPType.guest;

    internal void OnCompleteSign(bool success)
    {
        if (!success)
        {
            Log("Failed IDP login.");
            if (!IsGuestCurrent()) IDPConnector.Instance.FroceSignInGuest(OnCompleteSign);
            return;
        }
        Log("Success IDP login.");
        Log("IDP Token=#=#=#");
        Log(MaskedId(IDPConnector.Instance.IDP?.GetUserID()));
        Log("=#=#=#=#=#=#=#");
        GameServerConnector.Instance.ReqCheckVersion(OnCompleteVersionCheck);
    }

    internal void OnCompleteVersionCheck(bool success)
    {
        if (!success)
        {
            Log("Version check failed.");
            return;
        }
        var client = GameClientInfo.Instance;
        Log("Need Update State : : " + client.VersionState);
        Log("SepecData Version : " + client.SpecVersion);
        DataDownloader.Instance.BeginDownloadSpecData(_specData, OnCompleteSpecData);
    }

    internal void OnCompleteSpecData(bool success)
    {
        Log(success ? "Download success specdata." : "Download failed specdata.");
        Debug.Log(_specData.GetSpecData());
        GameServerConnector.Instance.ReqAuth(UserData.Instance, OnCompleteAuth);
    }

    internal void OnCompleteAuth(bool success)
    {
        if (!success)
        {
            Log("Failed authentication from Game Server.");
            return;
        }
        Log("Succeed authentication from Game Server.");
        Log("GameServer Token=#=#=#");
        Log("=#=#=#=#=#=#=#");
        GSUserView.Instance.ShowData();
        AppEventManager.Instance.Init(null);
    }

    /// <summary>The rule every layer masks a user id with (the attribution journal too).</summary>
    internal static string MaskedId(string? id) => Sdk.UserIdMask.Mask(id);

    private static void Log(string line) => GSLogView.Instance.AddLog(line);
}
