/*
 * Carries each request from Get, Post, Put or Delete through RequestHttp to the HTTP client and
 * brings its answer back to ResponseHttp. A RequestExtraData travels along, so the answer finds
 * its protocol and callback. ResponseHttp rules out errors, runs the handler registered in Awake,
 * then calls back. Sign-in spans two methods: ReqAuth keeps the UserData to fill, and ResAuth
 * fills it and stores the token and user id. Requests that ask for a token, and addresses that end
 * in the user id, depend on that having happened.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;

namespace Tarnwick;

/// <summary>
/// The one REST connector to the game server: builds the URL, adds the headers, sends through the engine's
/// HTTP client, recognises error answers by their body, runs the protocol's response handler and reports to
/// the caller's callback. Keeps what the sign-in answer gives (user id, bearer token, server time).
/// Answers arrive on the main thread; nothing is retried.
/// </summary>
public sealed partial class GameServerConnector : ComponentSingleton<GameServerConnector>
{
    /// <summary>A protocol's response handler, given the answer body.</summary>
    public delegate void ResponseMethod(string jsonData);

    /// <summary>Error code given to answers whose body is not a JSON object (a proxy's HTML page, nothing at all).</summary>
    public const int UNREADABLE_ANSWER_CODE = -1;

    /// <summary>
    /// Longest part, in characters, of an unreadable answer that goes to the log; a readable error
    /// body is logged whole.
    /// </summary>
    private const int LOGGED_BODY_LIMIT = 2000;

    /// <summary>
    /// Told of error answers and unreadable ones, before the request's own callback. A request that
    /// got no answer, or a body its handler could not read, reaches the callback alone.
    /// </summary>
    public RequestError? OnResponseErrorDelegate;

    /// <summary>
    /// Empty until ResAuth stores the sign-in answer's token; RequestHttp takes empty to mean not
    /// signed in.
    /// </summary>
    public string _token = "";
    public long _serverTime = long.MinValue;
    /// <summary>
    /// Holds int.MinValue until ResAuth stores the server's id for the user.
    /// </summary>
    public int _uid = int.MinValue;
    /// <summary>
    /// Shared by MakeURL and Get, so each clears it first and takes its string out before anything
    /// else can build an address.
    /// </summary>
    public readonly StringBuilder _urlBuilder = new(128);
    /// <summary>
    /// Handlers by protocol name, matched by exact case. A protocol without one needs no entry: its
    /// callback is simply told true.
    /// </summary>
    public readonly Dictionary<string, ResponseMethod> _responseMethod = new(StringComparer.Ordinal);
    public int _callbackUniqueKey = int.MinValue;
    public UserData? _implemetationUserData;

    protected override void Awake()
    {
        base.Awake();
        // A duplicate leaves before the launch counter, so a second copy in a later scene does not
        // count as another launch.
        if (IsDuplicate) return;
        DontDestroyOnLoad(gameObject);
        _responseMethod[Protocol.version] = ResCheckVersion;
        _responseMethod[Protocol.auth] = ResAuth;
        Util.IncreaseAppLaunchCount();
    }

    public string GetToken() => _token;

    public int GetUID() => _uid;

    public string MakeURL(string protocol)
    {
        _urlBuilder.Clear();
        _urlBuilder.Append(GameServerInfo.Instance.GetServerAddress()).Append('/').Append(protocol);
        // These two protocols address one user's record: with user id 42 the address ends in
        // "/42". They need ResAuth to have stored the id first.
        if (string.Equals(protocol, Protocol.users, StringComparison.Ordinal)
            || string.Equals(protocol, Protocol.adTracking, StringComparison.Ordinal))
            _urlBuilder.Append('/').Append(_uid.ToString(CultureInfo.InvariantCulture));
        return _urlBuilder.ToString();
    }

    /// <summary>A GET whose query is built from key, value, key, value, … (each escaped).</summary>
    public void Get(string protocol, RequestCallback? callback, bool useToken, params string[] data)
    {
        data ??= [];
        // The loop below reads a value after each key, so an odd count would run past the end of
        // the array at the last key.
        if (data.Length % 2 != 0)
        {
            Debug.LogError("Parameter count should be not odd. The count is " + data.Length.ToString(CultureInfo.InvariantCulture));
            return;
        }
        _urlBuilder.Clear();
        _urlBuilder.Append(GameServerInfo.Instance.GetServerAddress()).Append('/').Append(protocol);
        for (int i = 0; i < data.Length; i += 2)
        {
            // The pairs "device", "android", "version", "12" become "?device=android&version=12".
            _urlBuilder.Append(i == 0 ? '?' : '&');
            _urlBuilder.AppendFormat(CultureInfo.InvariantCulture, "{0}={1}",
                Uri.EscapeDataString(data[i] ?? ""), Uri.EscapeDataString(data[i + 1] ?? ""));
        }
        string url = _urlBuilder.ToString();
        RequestHttp(url, "GET", null, useToken, new RequestExtraData { _protocol = protocol, _callback = callback });
    }

    public void Post(string protocol, string paramsJson, bool useToken, RequestCallback? callback) =>
        RequestHttp(MakeURL(protocol), "POST", paramsJson, useToken, new RequestExtraData { _protocol = protocol, _callback = callback });

    public void Put(string protocol, string paramsJson, bool useToken, RequestCallback? callback) =>
        RequestHttp(MakeURL(protocol), "PUT", paramsJson, useToken, new RequestExtraData { _protocol = protocol, _callback = callback });

    public void Delete(string protocol, string paramsJson, bool useToken, RequestCallback? callback) =>
        RequestHttp(MakeURL(protocol), "DELETE", paramsJson, useToken, new RequestExtraData { _protocol = protocol, _callback = callback });

    /// <summary>
    /// Sends the request and ties its answer to extraData through the closure, so several requests
    /// can be open at once without mixing up their callbacks.
    /// </summary>
    private void RequestHttp(string url, string method, string? paramsJson, bool useToken, RequestExtraData extraData)
    {
        var request = new HttpRequest { Method = method, Url = url, TimeoutSeconds = GameServerInfo.Instance._requestTimeoutSeconds };
        request.Headers["Content-Type"] = "application/json";
        // Stops a request that needs the sign-in before it leaves the client. ReqCheckVersion and
        // ReqAuth pass false, since they run without a token.
        if (useToken && string.IsNullOrEmpty(_token))
        {
            Debug.LogError("The token received from the game server is empty.");
            return;
        }
        // Sent on every request; before the sign-in it carries nothing after the scheme.
        request.Headers["Authorization"] = "Bearer " + _token;
        // A GET carries its data in the address and gets no body; the other methods get at least
        // an empty text.
        if (method != "GET") request.Body = paramsJson ?? "";
        extraData._description = method + " " + url;
        Http.Send(request, response => ResponseHttp(extraData, response));
    }

    /// <summary>
    /// Decides the outcome in a fixed order: no answer, unreadable body, error in the body, handler
    /// failure, success. The HTTP status is used for log and error texts and does not decide
    /// anything.
    /// </summary>
    private void ResponseHttp(RequestExtraData? extraData, HttpResponse response)
    {
        string protocol = extraData?._protocol ?? "";
        if (!response.Answered)
        {
            // Without this the caller would wait for ever (no connection, time limit, unknown host).
            Debug.LogError($"No answer from the game server. Protocol name : {protocol} ({extraData?._description}: {response.Error})");
            extraData?._callback?.Invoke(false);
            return;
        }

        string body = response.Body ?? "";
        // Logs without returning: the empty text goes on to the parse below, which settles how it
        // is treated.
        if (body.Length == 0)
        {
            Debug.LogError("Response data is empty.");
            Debug.LogError($"{extraData?._description} answered HTTP {response.Status.ToString(CultureInfo.InvariantCulture)} with no body.");
        }

        ResponseError? parsed = null;
        string? unreadable = null;
        try
        {
            // Every body is first read as a ResponseError, whatever its protocol, because the
            // server reports errors inside the JSON. A good answer parses too and simply has no
            // error part.
            parsed = ProtocolJson.Read<ResponseError>(body);
        }
        catch (JsonException e)
        {
            unreadable = e.Message;
        }

        // An error part with code 5 fails the request even under HTTP 200; a missing error part,
        // or one with code 0, lets it go on.
        if (unreadable != null || (parsed?.error is { code: not 0 }))
        {
            var error = parsed;
            if (unreadable != null)
            {
                // Builds an error in the server's own shape, so listeners handle an unreadable
                // answer like a reported one and can tell it by its code.
                error = new ResponseError
                {
                    error = new ResponseErrorDetail
                    {
                        code = UNREADABLE_ANSWER_CODE,
                        name = "unreadable_answer",
                        message = $"HTTP {response.Status.ToString(CultureInfo.InvariantCulture)}: the answer is not a JSON object.",
                    },
                };
            }
            Debug.LogError("Response error.");
            // An unreadable page of 5000 characters is logged as its first 2000 and an ellipsis.
            Debug.LogError(unreadable != null && body.Length > LOGGED_BODY_LIMIT ? body[..LOGGED_BODY_LIMIT] + "…" : body);
            if (extraData != null) Debug.LogError("Protocol name : " + protocol);
            NotifyErrorListeners(error!);
            extraData?._callback?.Invoke(false);
            return;
        }

        if (extraData is null) return;
        // The handler finishes before the callback is told true, so after a sign-in the callback
        // can already rely on the token and user id.
        if (_responseMethod.TryGetValue(protocol, out var handler))
        {
            try
            {
                handler(body);
            }
            catch (JsonException e)
            {
                // A body that says "no error" but does not have the protocol's shape must not half-apply.
                Debug.LogError($"Response data cannot be read. Protocol name : {protocol} ({e.Message})");
                extraData._callback?.Invoke(false);
                return;
            }
        }
        extraData._callback?.Invoke(true);
    }

    /// <summary>
    /// Calls the subscribers one by one through the invocation list; invoking the delegate as a
    /// whole would stop at the first exception.
    /// </summary>
    private void NotifyErrorListeners(ResponseError error)
    {
        if (OnResponseErrorDelegate is null) return;
        // One failing listener must not keep the others or the caller's callback from running.
        foreach (var d in OnResponseErrorDelegate.GetInvocationList())
        {
            try { ((RequestError)d)(error); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    // ---- version check and sign-in ----

    public void ReqCheckVersion(RequestCallback? callback) =>
        Get(Protocol.version, callback, false,
            "device", GameClientInfo.Instance.Platform,
            "version", GameClientInfo.Instance.VersionCode.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Replaces the VersionState of 1 that GameClientInfo.Init sets with the server's status, and
    /// keeps the highest version it names.
    /// </summary>
    public void ResCheckVersion(string jsonData)
    {
        var answer = ProtocolJson.Read<ResponseVersion>(jsonData);
        GameClientInfo.Instance.VersionState = answer.status;
        GameClientInfo.Instance.AppVersion = answer.max_version;
    }

    public void ReqAuth(UserData implementation, RequestCallback? callback)
    {
        // Must be kept before the request goes out, because ResAuth gets just the answer text and
        // takes its target from this field.
        _implemetationUserData = implementation;
        // Without a connector or a chosen provider this is null, and the body below then describes
        // a guest: empty auth_id and email, auth_type "guest".
        var idp = IDPConnector.HasInstance ? IDPConnector.Instance.IDP : null;
        var client = GameClientInfo.Instance;
        // A stored best stage of 0 counts the same as none: both send is_new as 1, while a best
        // stage of 12 sends 0.
        bool firstPlay = PlayerPrefs.GetInt(BEST_STAGE_KEY, 0) == 0;
        string body = ProtocolJson.Object(w =>
        {
            w.WriteString("auth_id", idp?.GetUserID() ?? "");
            // The enum member's name itself is sent, so renaming a member of IDPType changes what
            // the server receives.
            w.WriteString("auth_type", (idp?.GetIDPType() ?? IDPType.guest).ToString());
            w.WriteString("device", client.Platform);
            w.WriteString("device_id", client.GetDeviceID());
            w.WriteString("version", client.VersionCode.ToString(CultureInfo.InvariantCulture));
            w.WriteString("email", idp?.GetUserEmail() ?? "");
            w.WriteString("name", "unknown");
            w.WriteNumber("is_new", firstPlay ? 1 : 0);
            // An unknown advertising id is sent as an explicit JSON null, which keeps it distinct
            // from an empty text.
            if (client.ADID is null) w.WriteNull("adid");
            else w.WriteString("adid", client.ADID);
        });
        // Sent without the token check, since the answer to this request is what supplies the
        // token.
        Post(Protocol.auth, body, false, callback);
    }

    /// <summary>The game's best stage in the preference store: none yet means a first install.</summary>
    public const string BEST_STAGE_KEY = "_bestStage";

    public void ResAuth(string jsonData)
    {
        // Parsed before any state is touched: a JsonException here leaves the previous token, id
        // and user data as they were, and ResponseHttp reports false.
        var answer = ProtocolJson.Read<ResponseAuth>(jsonData);
        // An answer without a user part is applied as a blank user, so the reads below need no
        // null check on it.
        var user = answer.user ?? new ResponseUser();
        var data = _implemetationUserData;
        // The session values, user data and history are taken over when a UserData is waiting for
        // them; the two calls at the end run either way.
        if (data != null)
        {
            data.IsNewUser = answer.isNew == 1;
            _uid = answer.uid;
            _serverTime = answer.serverTime;
            _token = answer.token ?? "";
            data.NickName = user.name ?? "";
            data.PlayCount = user.play_count;
            data.SetCoin(user.coin);
            // Slots are numbered from 1, matching the server's field names, and a missing text is
            // passed on as empty.
            data.SetPrimitiveItemData(1, user.item1 ?? "");
            data.SetPrimitiveItemData(2, user.item2 ?? "");
            data.SetPrimitiveItemData(3, user.item3 ?? "");
            data.SetPrimitiveItemData(4, user.item4 ?? "");
            data.SetPrimitiveItemData(5, user.item5 ?? "");
            data.SetPrimitiveRecordData(1, user.record1 ?? "");
            data.SetPrimitiveRecordData(2, user.record2 ?? "");
            data.SetPrimitiveRecordData(3, user.record3 ?? "");
            data.SetPrimitiveIdleData(1, user.idle1 ?? "");
            data.SetPrimitiveIdleData(2, user.idle2 ?? "");
            data.SetPrimitiveIdleData(3, user.idle3 ?? "");
            // Follows the setters, so that it works on the complete set of item, record and idle
            // texts.
            data.BuildData();

            var history = UserHistoryData.Instance;
            history.SetAccumulationPayCount(user.pay_count);
            history.SetAccumulationPayPrice(user.pay_price);
            history.SetBannerHistory(user.ad_banner);
            history.SetInterstitialHistory(user.ad_interstitial);
            history.SetRewaredAdHistory(user.ad_reward);
            history.SetMultipleAdHistory(user.ad_continuous);
            history.SetCreatedTime(user.reg_timestamp);
        }
        // Both calls come after the token and user id are stored, so requests they lead to can
        // carry the new sign-in.
        ApplyAuthToAdManager(answer);
        ApplyAuthToAppEvents(answer);
    }

    /// <summary>Gives the ad manager its sign-in time; written beside the ad manager.</summary>
    partial void ApplyAuthToAdManager(ResponseAuth answer);

    /// <summary>Reports retention of new accounts to the app-event manager; written beside the app events.</summary>
    partial void ApplyAuthToAppEvents(ResponseAuth answer);
}
