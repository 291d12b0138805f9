using Engine;

namespace vexmoor;

/// <summary>
/// When the on-screen controls (joystick or arrow pad, dash button) show: "TOUCH_CONTROLS" 0 (or missing)
/// only while the player steers by mouse or touch, 1 always, 2 never. On a PC the controls stand on the
/// ground line over the hero and the enemies, so a keyboard or pad player does not need to see them.
/// On the controls' root; the screen still switches that root on and off (lobby, boss introduction).
/// </summary>
public sealed class TouchControls : Component
{
    public const string KEY_TOUCH_CONTROLS = "TOUCH_CONTROLS";
    public const int Auto = 0, Always = 1, Never = 2;

    /// <summary>Seconds a show or hide takes, in real time (the pause popup stops game time).</summary>
    public const float FadeSeconds = 0.2f;

    public CanvasGroup? _group;

    public static int Mode
    {
        get
        {
            int m = PlayerPrefEx.getInt(KEY_TOUCH_CONTROLS, Auto);
            return m is Always or Never ? m : Auto;
        }
        set => PlayerPrefEx.setInt(KEY_TOUCH_CONTROLS, value is Always or Never ? value : Auto);
    }

    /// <summary>Auto → always → never → auto: the settings button's order.</summary>
    public static void Cycle() => Mode = (Mode + 1) % 3;

    /// <summary>Whether the controls should be seen now.</summary>
    public static bool Wanted => Mode switch { Always => true, Never => false, _ => Input.pointerInUse };

    protected override void Awake() => _group ??= GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();

    protected override void OnEnable()
    {
        if (_group != null) _group.alpha = Wanted ? 1f : 0f;
        Apply();
    }

    protected override void Update()
    {
        if (_group is null) return;
        float target = Wanted ? 1f : 0f;
        float a = _group.alpha;
        if (a != target)
        {
            float step = Time.unscaledDeltaTime / FadeSeconds;
            _group.alpha = a < target ? Math.Min(target, a + step) : Math.Max(target, a - step);
        }
        Apply();
    }

    private void Apply()
    {
        // Hidden in auto mode they still take a touch: the first touch on them shows them and works at once.
        bool live = Mode != Never;
        if (_group is null || _group.blocksRaycasts == live) return;
        _group.blocksRaycasts = live;
        _group.interactable = live;
    }
}
