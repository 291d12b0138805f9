using Engine;

namespace vexmoor;

/// <summary>The mark of a ground marker: its colour is kept, only its alpha changes.</summary>
public sealed class MarkSprite : Component
{
    public Color color = new(0.9f, 0.15f, 0.1f, 1f);
    public float alpha;
}
