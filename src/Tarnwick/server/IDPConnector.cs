using System.Collections;
using Engine;

namespace Tarnwick;

/// <summary>
/// Holds the current identity provider. Its first frame sets up the Play Games provider and asks the
/// platform for the advertising identifier; the login sequence may then switch to a guest.
/// </summary>
public sealed partial class IDPConnector : ComponentSingleton<IDPConnector>
{
    public Action<bool>? _signInCompleteCallback;
    public float ID_RECEIVE_TIME_MAX = 5f;
    public IIdProvider? _IDProvider;
    public bool _isSignByIDP;

    private bool _started;

    public IIdProvider? IDP => _IDProvider;

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        if (IsDuplicate) return;
        _started = true;
        // A guest sign-in forced before this first frame keeps its provider.
        if (_IDProvider is null)
        {
            _IDProvider = new GPGS();
            _IDProvider.Init();
        }
        Application.RequestAdvertisingIdentifierAsync(static (advertisingId, _, _) =>
            GameClientInfo.Instance.ADID = advertisingId);
    }

    /// <summary>Whether the first frame (provider set-up, advertising-id request) has run.</summary>
    public bool HasStarted => _started;

    protected override void OnDestroy()
    {
        _signInCompleteCallback = null;
        base.OnDestroy();
    }

    public void SignIn(Action<bool>? callback)
    {
        _signInCompleteCallback = callback;
        if (_IDProvider is null)
        {
            Debug.LogError("IDP login fail.");
            _isSignByIDP = false;
            var cb = _signInCompleteCallback;
            _signInCompleteCallback = null;
            cb?.Invoke(false);
            return;
        }
        _IDProvider.SignIn(OnResultLogin);
    }

    public void SignOut()
    {
        _IDProvider?.SignOut();
        _isSignByIDP = false;
    }

    public void FroceSignInGuest(Action<bool>? callback)
    {
        if (_IDProvider != null)
        {
            _IDProvider.SignOut();
            _IDProvider = null;
        }
        _IDProvider = new Guest();
        _IDProvider.Init();
        SignIn(callback);
    }

    public bool IsSignIn() => _isSignByIDP;

    public void OnResultLogin(bool success)
    {
        if (success)
        {
            StartCoroutine(WaitForUserId());
            ReportProviderLogin();
            return;
        }
        Debug.LogError("IDP login fail.");
        if (_signInCompleteCallback != null)
        {
            _isSignByIDP = false;
            var cb = _signInCompleteCallback;
            _signInCompleteCallback = null;
            cb(false);
        }
    }

    private IEnumerator WaitForUserId()
    {
        float t = 0f;
        while (t < ID_RECEIVE_TIME_MAX && string.IsNullOrEmpty(_IDProvider?.GetUserID()))
        {
            yield return WaitForEndOfFrame.Instance;
            t += Time.deltaTime;
        }
        _isSignByIDP = !string.IsNullOrEmpty(_IDProvider?.GetUserID());
        _signInCompleteCallback?.Invoke(_isSignByIDP);
    }

    /// <summary>Tells the app-event manager about the provider login; written beside the app events.</summary>
    partial void ReportProviderLogin();
}
