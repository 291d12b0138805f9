using Engine;

namespace vexmoor;

/// <summary>
/// The arched flight the boss shots share with the hunters' arrows: a circular arc from the record's start to
/// its end, its centre lowered by the shot's gravity value, tilting with its climb.
/// </summary>
public static class ArcFlight
{
    public const float END_DISTANCE = 0.3f;

    /// <summary>One frame of flight; true once the shot is less than 0.3 from its end.</summary>
    public static bool Step(Projectile shot, Transform? flip)
    {
        shot._curTime += Time.deltaTime;
        var start = shot._hitInfo._startPos;
        var end = shot._hitInfo._endPos;
        var c = (start + end) / 2f - new Vec3(0f, shot._gravityValue, 0f);
        float dist = Vec2.Distance(new Vec2(start.X, start.Y), new Vec2(end.X, end.Y));
        float flight = dist * shot._moveSpeed;
        float p = flight <= 0f ? 1f : Math.Clamp(shot._curTime / flight, 0f, 1f);
        var pos = DeathHunterProjectile.Slerp(start - c, end - c, p) + c;
        var t = shot._transform;
        var cur = t.position;
        bool left = shot._rotateY == 180f;
        float angle;
        if (shot._curTime <= 0.01f) angle = 10f;
        else
        {
            float ts = Time.timeScale == 0f ? 1f : Time.timeScale;
            float a = (pos.Y - cur.Y) * shot._rotateValue / ts;
            angle = a;
            float curZ = QuaternionZ(left ? -t.eulerAngles.Z : t.eulerAngles.Z, shot._rotateY);
            if (MathF.Abs(curZ - a) > 20f) angle = a * 0.75f;
        }
        t.position = pos;
        // The engine turns only about z: a shot flying left is mirrored and tilts the other way.
        t.eulerAngles = new Vec3(0f, 0f, left ? -angle : angle);
        if (flip != null)
        {
            var s = flip.localScale;
            flip.localScale = new Vec3(left ? -MathF.Abs(s.X) : MathF.Abs(s.X), s.Y, s.Z);
        }
        return Vec2.Distance(new Vec2(pos.X, pos.Y), new Vec2(end.X, end.Y)) < END_DISTANCE;
    }

    /// <summary>The z component of the rotation quaternion of Euler angles (0, y, z), as the tilt test reads it.</summary>
    private static float QuaternionZ(float z, float y)
    {
        float hy = y * MathF.PI / 360f;
        float hz = z * MathF.PI / 360f;
        return MathF.Cos(hy) * MathF.Sin(hz);
    }
}
