using Engine;

namespace vexmoor;

/// <summary>Keeps texts at the alpha of the image on the same object, so a wordmark fades with its logo.</summary>
public sealed class ImageAlphaFollower : Component
{
    public Text[] _targets = [];
    private Image? _source;

    protected override void Awake() => _source = GetComponent<Image>();

    protected override void LateUpdate()
    {
        if (_source is null) return;
        float a = _source.color.a;
        foreach (var t in _targets)
        {
            var c = t.color;
            if (c.a == a) continue;
            c.a = a;
            t.color = c;
        }
    }
}
