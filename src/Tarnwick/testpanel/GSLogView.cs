using System.Globalization;
using System.Text;
using Engine;

namespace Tarnwick;

/// <summary>
/// The test panel's shared log: every view writes its lines here. The text sits in a scroll view whose
/// content grows with it, and the newest line is scrolled into view after each one. The game server's
/// error answers are written here too, three lines each.
/// </summary>
public sealed class GSLogView : ComponentSingleton<GSLogView>
{
    public RectTransform? _cotentRect;
    public Text? _txtLog;
    public ScrollRect? _scroll;

    private readonly StringBuilder _stringBuilder = new();
    private bool _showNewest;
    private RequestError? _listener;

    /// <summary>The whole log as written so far.</summary>
    public string LogText => _stringBuilder.ToString();

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        // Server texts are shown as they are, never read as colour or size tags.
        if (_txtLog != null) _txtLog.richText = false;
    }

    /// <summary>First frame: every error answer of the game server is written here from now on.</summary>
    protected override void Start()
    {
        _listener = OnResponseError;
        GameServerConnector.Instance.OnResponseErrorDelegate += _listener;
    }

    // The connector outlives the scene: a listener left behind would write into a destroyed view.
    protected override void OnDestroy()
    {
        if (_listener != null && GameServerConnector.HasInstance) GameServerConnector.Instance.OnResponseErrorDelegate -= _listener;
        _listener = null;
        base.OnDestroy();
    }

    private void OnResponseError(ResponseError errorData)
    {
        var e = errorData.error;
        AddLog("===Request error===");
        AddLog(string.Format(CultureInfo.InvariantCulture, "code:{0}, name:{1}, msg:{2}", e?.code ?? 0, e?.name, e?.message));
        AddLog("===================");
    }

    public void AddLog(string text)
    {
        _stringBuilder.Append(text).Append('\n');
        // The panel's lines also go to the engine's log, so the log file keeps the session.
        Debug.Log(text);
        if (_txtLog is not { IsAlive: true } t) return;
        t.text = _stringBuilder.ToString();
        if (_cotentRect is { IsAlive: true } c) c.sizeDelta = new Vec2(c.sizeDelta.X, t.preferredHeight + 20f);
        _showNewest = true;
    }

    /// <summary>Empties the log; the shown text changes with the next line.</summary>
    public void Clear() => _stringBuilder.Clear();

    protected override void LateUpdate()
    {
        if (!_showNewest) return;
        _showNewest = false;
        if (_scroll is { IsAlive: true } s) s.verticalNormalizedPosition = 0f;
    }
}
