/*
 * Stands in as a provider that needs no outside account: signing in reports success before the
 * call returns, and signing out does nothing.
 */
using Engine;

namespace Tarnwick;

/// <summary>The guest identity: the device's own identifier, signed in at once.</summary>
public sealed class Guest : IIdProvider
{
    public string _token = "";
    public string _userId = "";
    public SignInCallback? _signInCallback;

    public void Init()
    {
    }

    public void SignIn(SignInCallback? callback) => callback?.Invoke(true);

    public void SignOut()
    {
    }

    public void Resign()
    {
    }

    public string GetToken() => _token;

    public string GetUserID()
    {
        // Read on first use and kept, so a value already placed in _userId wins over the device's.
        if (string.IsNullOrEmpty(_userId)) _userId = SystemInfo.deviceUniqueIdentifier;
        return _userId;
    }

    public string GetUserEmail() => GameClientInfo.Instance.GuestEmail;

    public IDPType GetIDPType() => IDPType.guest;
}
