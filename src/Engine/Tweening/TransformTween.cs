/*
 * Animates one transform value, chosen in Init, for the methods of TransformTweenExtensions. The
 * base class calls CaptureStart once when the tween first plays, then Apply with eased progress on
 * each render, and ClearPayload on recycling. Both switches depend on _property: a new member
 * without its own case would capture localEulerAngles and write nothing.
 */
namespace Engine;

/// <summary>Moves, scales or rotates a transform from its value at start to a fixed end.</summary>
internal sealed class TransformTween : Tween
{
    private Transform _transform = null!;
    private TransformProperty _property;
    private Vec3 _from;
    /// <summary>
    /// Single-axis and rotation tweens use one component; TransformTweenExtensions passes zero in
    /// the others.
    /// </summary>
    private Vec3 _to;

    internal void Init(Transform transform, TransformProperty property, Vec3 to)
    {
        _transform = transform;
        _property = property;
        _to = to;
        _target = transform;
        _liveTarget = transform;
    }

    private protected override void CaptureStart()
    {
        var t = _transform;
        _from = _property switch
        {
            TransformProperty.Position or TransformProperty.PositionX or TransformProperty.PositionY => t.position,
            TransformProperty.LocalPosition or TransformProperty.LocalPositionX or TransformProperty.LocalPositionY => t.localPosition,
            TransformProperty.LocalScale => t.localScale,
            TransformProperty.Rotation => t.eulerAngles,
            _ => t.localEulerAngles,
        };
    }

    private protected override void Apply(float e)
    {
        var t = _transform;
        switch (_property)
        {
            case TransformProperty.Position: t.position = Vec3.Lerp(_from, _to, e); break;
            // Re-reads the current position and replaces only X, so another tween can drive Y
            // meanwhile. From X 1 to 5, progress 0.5 writes 3.
            case TransformProperty.PositionX: { var p = t.position; p.X = Mathf.LerpUnclamped(_from.X, _to.X, e); t.position = p; break; }
            case TransformProperty.PositionY: { var p = t.position; p.Y = Mathf.LerpUnclamped(_from.Y, _to.Y, e); t.position = p; break; }
            case TransformProperty.LocalPosition: t.localPosition = Vec3.Lerp(_from, _to, e); break;
            case TransformProperty.LocalPositionX: { var p = t.localPosition; p.X = Mathf.LerpUnclamped(_from.X, _to.X, e); t.localPosition = p; break; }
            case TransformProperty.LocalPositionY: { var p = t.localPosition; p.Y = Mathf.LerpUnclamped(_from.Y, _to.Y, e); t.localPosition = p; break; }
            case TransformProperty.LocalScale: t.localScale = Vec3.Lerp(_from, _to, e); break;
            // Degrees are interpolated as numbers, not by the shortest way, so 0 → 720 spins twice.
            case TransformProperty.Rotation: t.eulerAngles = new Vec3(0, 0, Mathf.LerpUnclamped(_from.Z, _to.Z, e)); break;
            // Like Rotation, this writes zero for the X and Y angles, whatever CaptureStart read.
            case TransformProperty.LocalRotation: t.localEulerAngles = new Vec3(0, 0, Mathf.LerpUnclamped(_from.Z, _to.Z, e)); break;
        }
    }

    private protected override void ClearPayload() => _transform = null!;
}
