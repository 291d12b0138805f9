using Engine;

namespace vexmoor;

/// <summary>
/// Draws an arrow that flies left facing left. The engine turns objects only about z, so the half turn about
/// the vertical axis a shot sets for a leftward flight is shown by its picture: mirrored and turned back by
/// twice the shot's tilt, which looks the same as the tilt applied after the mirror.
/// </summary>
public sealed class ShotFacing : Component
{
    public Projectile? shot;
    public Transform? picture;

    protected override void LateUpdate()
    {
        if (shot is null || picture is null) return;
        bool left = shot._rotateY == 180f;
        var s = picture.localScale;
        float sx = left ? -MathF.Abs(s.X) : MathF.Abs(s.X);
        if (sx != s.X) picture.localScale = new Vec3(sx, s.Y, s.Z);
        float z = left ? -2f * shot.transform.localEulerAngles.Z : 0f;
        picture.localEulerAngles = new Vec3(0f, 0f, z);
    }
}
