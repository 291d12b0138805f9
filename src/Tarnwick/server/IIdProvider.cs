namespace Tarnwick;

/// <summary>Proves who the player is on this device.</summary>
public interface IIdProvider
{
    void Init();
    void SignIn(SignInCallback? callback);
    void SignOut();
    void Resign();
    string GetToken();
    string GetUserID();
    string GetUserEmail();
    IDPType GetIDPType();
}
