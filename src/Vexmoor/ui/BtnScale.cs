using System.Collections;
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

    private Routine? _scaling;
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
        _scaling = null;
        _held = false;
        if (_tsBtn != null) _tsBtn.localScale = _vecScale;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        _held = true;
        if (!_aniScale || _tsBtn is null) return;
        Restart(Press(_tsBtn, _vecScale - new Vec3(0.1f)));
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
        if (_aniScale && _tsBtn != null && gameObject.activeInHierarchy) Restart(Bounce(_tsBtn, _vecScale));
        MGSound.instance?.PlaySingleEff("click", 1f, false);
    }

    private void Restart(IEnumerator body)
    {
        if (_scaling != null) StopCoroutine(_scaling);
        _scaling = gameObject.activeInHierarchy ? StartCoroutine(body) : null;
    }

    private static IEnumerator Press(Transform t, Vec3 to)
    {
        yield return ScaleTo(t, to, 0.15f);
    }

    private static IEnumerator Bounce(Transform t, Vec3 rest)
    {
        yield return ScaleTo(t, rest + new Vec3(0.15f), 0.1f);
        yield return ScaleTo(t, rest - new Vec3(0.1f), 0.1f);
        yield return ScaleTo(t, rest, 0.1f);
    }

    private static IEnumerator ScaleTo(Transform t, Vec3 to, float seconds)
    {
        Vec3 from = t.localScale;
        for (float e = 0f; e < seconds;)
        {
            yield return null;
            e += Time.unscaledDeltaTime;
            t.localScale = Vec3.Lerp(from, to, Math.Clamp(e / seconds, 0f, 1f));
        }
        t.localScale = to;
    }
}
