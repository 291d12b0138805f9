using System.Collections;
using Engine;

namespace vexmoor;

/// <summary>The flash of a merge: each time it is switched on, a ring bursts out and fades (real time, so a paused game still shows it).</summary>
public sealed class MergeFx : Component
{
    public float _duration = 0.45f;
    public float _fromScale = 0.6f;
    public float _toScale = 1.5f;
    public CanvasGroup? _group;

    private Routine? _play;

    protected override void OnEnable()
    {
        if (_play != null) StopCoroutine(_play);
        _play = StartCoroutine(Play());
    }

    private IEnumerator Play()
    {
        float t = 0f;
        while (t < _duration)
        {
            float k = t / _duration;
            float s = _fromScale + (_toScale - _fromScale) * (1f - (1f - k) * (1f - k));
            transform.localScale = new Vec3(s, s, 1f);
            if (_group != null) _group.alpha = 1f - k * k;
            yield return null;
            t += Time.unscaledDeltaTime;
        }
        if (_group != null) _group.alpha = 0f;
        _play = null;
    }

    /// <summary>Whether the burst is still running.</summary>
    public bool IsPlaying => _play != null;
}
