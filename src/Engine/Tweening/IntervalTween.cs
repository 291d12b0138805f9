namespace Engine;

/// <summary>A tween that changes nothing: a delayed call is one of these with its callback on complete.</summary>
internal sealed class IntervalTween : Tween
{
    private protected override void Apply(float e) { }
    private protected override void ClearPayload() { }
}
