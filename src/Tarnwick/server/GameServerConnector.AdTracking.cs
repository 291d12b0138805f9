namespace Tarnwick;

public sealed partial class GameServerConnector
{
    /// <summary>
    /// Sends one advertising event to the game server as an ad-tracking record, with the sign-in token.
    /// No handler and no callback: error answers are only logged, nothing is retried, and before the
    /// sign-in the request is not sent at all.
    /// </summary>
    public void ReqAdTracking(string eventName, Dictionary<string, string>? parameter, RequestCallback? callback)
    {
        _ = callback;
        Put(Protocol.adTracking, AdTrackingBody.Build(eventName, parameter), true, null);
    }

    partial void ApplyAuthToAppEvents(ResponseAuth answer)
    {
        var events = AppEventManager.Instance;
        int uid = answer.uid;
        int registered = answer.user?.reg_timestamp ?? 0;
        bool isNew = answer.isNew == 1;
        if (!events.IsInitialized)
        {
            // The intro's callback is kept and still called: replacing it would leave its waiter waiting.
            var previous = events._initCallback;
            events._initCallback = ok =>
            {
                previous?.Invoke(ok);
                if (ok && isNew) events.AFEventRetetion(uid, registered);
            };
            events.InitAppsFly();
            events.InitFacebook();
        }
        else if (isNew)
        {
            events.AFEventRetetion(uid, registered);
        }
    }
}
