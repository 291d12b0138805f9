using System.Globalization;
using System.Text;
using Engine;

namespace Tarnwick;

/// <summary>
/// What the sign-in chain has reached, shown under the sign-in view's buttons and refreshed a few times a
/// second: provider, user id, whether a token is held (never the token), version state and spec version.
/// </summary>
public sealed class GSSignInState : Component
{
    public Text? _txtState;
    private float _wait;
    private readonly StringBuilder _sb = new();

    protected override void Update()
    {
        _wait -= Time.unscaledDeltaTime;
        if (_wait > 0f || _txtState == null) return;
        _wait = 0.25f;
        // Only read what exists: showing the state must not create a connector (that counts a launch).
        var client = GameClientInfo.Instance;
        _sb.Clear();
        _sb.Append("Provider: ");
        if (IDPConnector.HasInstance && IDPConnector.Instance is { } idp)
            _sb.Append(idp.IDP?.GetIDPType().ToString() ?? "none").Append(idp.IsSignIn() ? " (signed in)" : " (not signed in)");
        else _sb.Append("none");
        _sb.Append('\n');
        int uid = GameServerConnector.HasInstance ? GameServerConnector.Instance.GetUID() : int.MinValue;
        bool token = GameServerConnector.HasInstance && !string.IsNullOrEmpty(GameServerConnector.Instance.GetToken());
        _sb.Append("Game server user id: ").Append(uid == int.MinValue ? "-" : uid.ToString(CultureInfo.InvariantCulture)).Append('\n');
        _sb.Append("Game server token: ").Append(token ? "held" : "none").Append('\n');
        _sb.Append("Version state: ").Append(client.VersionState.ToString(CultureInfo.InvariantCulture))
            .Append("   newest client: ").Append(client.AppVersion.ToString(CultureInfo.InvariantCulture))
            .Append("   this client: ").Append(client.VersionCode.ToString(CultureInfo.InvariantCulture)).Append('\n');
        _sb.Append("Spec data version: ").Append(client.SpecVersion.ToString(CultureInfo.InvariantCulture)).Append('\n');
        _sb.Append("App events: ").Append(AppEventManager.HasInstance && AppEventManager.Instance.IsInitialized ? "initialised" : "not initialised");
        string s = _sb.ToString();
        if (s != _txtState.text) _txtState.text = s;
    }
}
