using Engine;

namespace vexmoor;

/// <summary>The press animation of a button: it shrinks while held and bounces back when let go, on real time.</summary>
public sealed class BtnScale : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerExitHandler, IDragHandler, IEndDragHandler
{
    public Button? _btn;
    public Transform? _tsBtn;
    public Vec3 _vecScale = Vec3.One;
    public Transform? _scaleObj;
    public bool _aniScale = true;

    // The running scale steps: each goes from the scale it found to its target in _stepSeconds of real time.
    // Driven from Update rather than a routine, so that pressing a button allocates nothing.
    private readonly Vec3[] _targets = new Vec3[3];
    private int _stepCount, _step, _startFrame;
    private float _stepSeconds, _elapsed;
    private Vec3 _from;
    private bool _held;

    protected override void Awake()
    {
        _btn = GetComponent<Button>();
        _tsBtn = _scaleObj ?? transform;
        _vecScale = _tsBtn.localScale;
    }

    protected override void OnDisable()
    {
        // A card switched off mid-bounce comes back at its rest size.
        _stepCount = 0;
        _held = false;
        if (_tsBtn != null) _tsBtn.localScale = _vecScale;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        _held = true;
        if (!_aniScale || _tsBtn is null) return;
        _targets[0] = _vecScale - new Vec3(0.1f);
        Begin(1, 0.15f);
    }

    public void OnPointerUp(PointerEventData eventData) => Release();
    public void OnPointerClick(PointerEventData eventData) => Release();
    // On a touch screen the finger only leaves a button while pressing it; a mouse merely passing over
    // it is no press and makes no sound.
    public void OnPointerExit(PointerEventData eventData)
    {
        if (_held) Release();
    }
    public void OnEndDrag(PointerEventData eventData) => Release();
    public void OnDrag(PointerEventData eventData) { }

    private void Release()
    {
        _held = false;
        if (_aniScale && _tsBtn != null && gameObject.activeInHierarchy)
        {
            // Over, under, rest.
            _targets[0] = _vecScale + new Vec3(0.15f);
            _targets[1] = _vecScale - new Vec3(0.1f);
            _targets[2] = _vecScale;
            Begin(3, 0.1f);
        }
        MGSound.instance?.PlaySingleEff("click", 1f, false);
    }

    private void Begin(int steps, float seconds)
    {
        if (!gameObject.activeInHierarchy || _tsBtn is null) { _stepCount = 0; return; }
        _stepCount = steps;
        _stepSeconds = seconds;
        StartStep(0);
    }

    // A step takes its first time step on the frame after it starts.
    private void StartStep(int step)
    {
        _step = step;
        _elapsed = 0f;
        _from = _tsBtn!.localScale;
        _startFrame = Time.frameCount;
    }

    protected override void Update()
    {
        if (_step >= _stepCount || _tsBtn is null || Time.frameCount == _startFrame) return;
        _elapsed += Time.unscaledDeltaTime;
        var to = _targets[_step];
        if (_elapsed < _stepSeconds)
        {
            _tsBtn.localScale = Vec3.Lerp(_from, to, _elapsed / _stepSeconds);
            return;
        }
        _tsBtn.localScale = to;
        if (_step + 1 < _stepCount) StartStep(_step + 1);
        else _stepCount = 0;
    }
}
