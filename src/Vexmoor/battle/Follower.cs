using Engine;

namespace vexmoor;

/// <summary>
/// The battle camera's smoothed follow: each frame it covers a share of the remaining distance. With
/// <see cref="_posX"/> it follows x only and stops dead at the field's ends (except during a boss introduction).
/// </summary>
public sealed class Follower : Component
{
    public GameObject? playerObject;
    public float cameraTrackingSpeed = 0.2f;
    public Vec3 lastTargetPosition;
    public Vec3 currentTargetPosition;
    public float currentLerpDistance;
    public bool _posX;
    public Transform? _transform;

    /// <summary>Orthographic half-height used for the view box (the camera's own when one is attached).</summary>
    public float orthographicSize = Util.MAX_CAM_SIZE;

    protected override void Start()
    {
        _transform = transform;
        if (playerObject != null)
        {
            lastTargetPosition = currentTargetPosition = playerObject.transform.position;
        }
        currentLerpDistance = 1f;
    }

    protected override void LateUpdate()
    {
        if (playerObject is null || !playerObject.IsAlive) return;
        var own = (_transform ??= transform).position;
        var target = playerObject.transform.position;
        lastTargetPosition = own;
        if (own.X == target.X && own.Y == target.Y)
        {
            currentTargetPosition = own;
            currentLerpDistance = 1f;
        }
        else
        {
            currentTargetPosition = target;
            currentLerpDistance = 0f;
        }
        currentLerpDistance += cameraTrackingSpeed;
        var centre = Vec3.Lerp(lastTargetPosition, currentTargetPosition, Math.Min(currentLerpDistance, 1f));
        if (_posX)
        {
            var battle = MNBattle.instance;
            float size = Camera.main?.orthographicSize ?? orthographicSize;
            float halfW = size * Screen.width / Math.Max(1, Screen.height);
            if (battle != null && !battle._stop &&
                (centre.X - halfW < battle._endPosLeft - 0.5f || centre.X + halfW > battle._endPosRight + 0.5f))
                return;
            _transform.position = new Vec3(centre.X, own.Y, own.Z);
        }
        else
        {
            _transform.position = new Vec3(centre.X, centre.Y, own.Z);
        }
    }
}
