/*
 * Adapts the Play Games service to the IIdProvider interface. Init configures and activates the
 * service and has to come before SignIn; the outcome arrives in OnResultLogin, which stores the
 * token and then tells the caller. The token, user id and e-mail are kept in fields and fetched
 * from the service on first need.
 */
using Engine;
using Sdk.PlayGames;

namespace Tarnwick;

/// <summary>The Google Play Games identity, over the Play Games sign-in service.</summary>
public sealed class GPGS : IIdProvider
{
    public string _token = "";
    public string _userId = "";
    public string _userEmail = "";
    public SignInCallback? _signInCallback;

    private static PlayGamesPlatform Service => PlayGamesPlatform.Instance;

    public void Init()
    {
        Service.InitializeInstance(new PlayGamesClientConfiguration
        {
            RequestIdToken = true,
            RequestServerAuthCode = true,
            ForceRefreshToken = false,
        });
        Service.DebugLogEnabled = true;
        Service.Activate();
        // Invitations and matches are no part of this game.
        Service.InvitationReceived += static _ => { };
        Service.MatchReceived += static _ => { };
    }

    public void SignIn(SignInCallback? callback)
    {
        // Stored before Authenticate, because OnResultLogin reads it from the field. A later
        // SignIn replaces it.
        _signInCallback = callback;
        Service.Authenticate(OnResultLogin);
    }

    public void OnResultLogin(bool success)
    {
        Debug.Log("GPGS login result : " + success);
        // The token is taken before the callback runs, so the callback can already use it.
        if (success) _token = Service.GetIdToken();
        else Debug.LogError("Fail login.");
        _signInCallback?.Invoke(success);
    }

    public void SignOut() => Service.SignOut();

    public void Resign()
    {
    }

    public string GetToken()
    {
        // An empty result is not kept as final: the next call asks the service again.
        if (string.IsNullOrEmpty(_token)) _token = Service.GetIdToken();
        return _token;
    }

    public string GetUserID()
    {
        if (string.IsNullOrEmpty(_userId)) _userId = Service.GetUserId();
        return _userId;
    }

    public string GetUserEmail()
    {
        if (string.IsNullOrEmpty(_userEmail)) _userEmail = Service.GetUserEmail();
        return _userEmail;
    }

    public IDPType GetIDPType() => IDPType.google;
}
