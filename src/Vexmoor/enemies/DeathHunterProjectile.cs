/*
 * Init clears the state of the last flight, because the object is taken from a pool and used
 * again. MoveProjectile then flies the arc by elapsed time, unless StartArrowShot has switched to
 * the up-and-down path, which StepArrowShot advances from UpdateProjectile. Both paths finish in
 * RemoveObject. That sets _end, after which moving, attacking and a second removal do nothing
 * while the closing clip plays.
 */
using Engine;

namespace vexmoor;

/// <summary>
/// An arched arrow: it flies a circular arc from the record's start to its end, tilting with its climb,
/// or the straight up-and-down arrow-shot path; once finished it only waits to go back to the pool.
/// </summary>
public class DeathHunterProjectile : Projectile
{
    public UnitBody? _spineDamage;
    public Transform? _tsScale;
    public bool _end;
    public bool _isArrowShot;

    public const float DAMAGE_CLIP_TIME = 0.49f;

    private int _arrowPhase; // 0 none, 1 up, 2 down
    private float _arrowElapsed;
    private Vec3 _arrowFrom;

    private static readonly Action<object> s_backToPool = static o =>
    {
        var p = (DeathHunterProjectile)o;
        if (p.IsAlive) p.ReturnToPool();
    };

    public override void Init(UnitEntity unitEntity, HitInfo hitInfo, UnitEntity? targetUnitEntity)
    {
        _end = false;
        _isArrowShot = false;
        _arrowPhase = 0;
        _spineDamage?.Play("Attack", true);
        // A scale of 0 in the record leaves the current scale as it is.
        if (hitInfo._projectileScale != 0f && _tsScale != null)
            _tsScale.localScale = new Vec3(hitInfo._projectileScale, hitInfo._projectileScale, hitInfo._projectileScale);
        base.Init(unitEntity, hitInfo, targetUnitEntity);
    }

    public override void MoveProjectile()
    {
        if (_end || _isArrowShot) return;
        _curTime += Time.deltaTime;
        var start = _hitInfo._startPos;
        var end = _hitInfo._endPos;
        // The circle's centre lies _gravityValue below the midpoint of the path, so a larger value
        // gives a flatter arc. From (0, 0) to (6, 0) with a value of 4 the centre is (3, -4), the
        // radius 5 and the top of the arc y = 1.
        var c = (start + end) / 2f - new Vec3(0f, _gravityValue, 0f);
        float dist = Vec2.Distance(new Vec2(start.X, start.Y), new Vec2(end.X, end.Y));
        // _moveSpeed works as seconds per unit of distance, so a larger value is slower: 6 units
        // at 0.1 take 0.6 s. With no distance to cover, the flight counts as finished at once.
        float flight = dist * _moveSpeed;
        float p = flight <= 0f ? 1f : Math.Clamp(_curTime / flight, 0f, 1f);
        var pos = Slerp(start - c, end - c, p) + c;
        var cur = _transform.position;
        float angle;
        if (_curTime <= 0.01f) angle = 10f;
        else
        {
            // A stopped clock counts as 1 here, which avoids dividing by zero.
            float ts = Time.timeScale == 0f ? 1f : Time.timeScale;
            // The tilt comes from the height gained in this frame: positive while climbing,
            // negative while falling.
            float a = (pos.Y - cur.Y) * _rotateValue / ts;
            angle = a;
            float curZ = QuaternionZ(_transform.eulerAngles);
            // curZ lies between -1 and 1, so this in effect picks out tilts steeper than about 20
            // degrees and softens them: 30 becomes 22.5.
            if (MathF.Abs(curZ - a) > 20f) angle = a * 0.75f;
        }
        _transform.position = pos;
        _transform.eulerAngles = new Vec3(0f, _rotateY, angle);
        // Coming within 0.3 of the end counts as landing. At p = 1 the position is the end itself,
        // so a long frame cannot carry the arrow past it.
        if (Vec2.Distance(new Vec2(pos.X, pos.Y), new Vec2(end.X, end.Y)) < 0.3f) RemoveObject();
    }

    /// <summary>The z component of the rotation quaternion of Euler angles (0, y, z), as the arc's tilt test reads it.</summary>
    private static float QuaternionZ(Vec3 euler)
    {
        // Degrees times pi / 360 gives half the angle in radians, as quaternions need. With y = 0
        // and z = 90 the result is sin 45°, about 0.707.
        float hy = euler.Y * MathF.PI / 360f;
        float hz = euler.Z * MathF.PI / 360f;
        return MathF.Cos(hy) * MathF.Sin(hz);
    }

    /// <summary>Spherical interpolation of two vectors: direction by angle, length linearly.</summary>
    public static Vec3 Slerp(Vec3 a, Vec3 b, float t)
    {
        float la = a.Length(), lb = b.Length();
        // A vector of almost no length has no direction to turn, so plain interpolation takes
        // over.
        if (la < 1e-6f || lb < 1e-6f) return Vec3.Lerp(a, b, t);
        var na = a / la;
        var nb = b / lb;
        float dot = Math.Clamp(Vec3.Dot(na, nb), -1f, 1f);
        float theta = MathF.Acos(dot) * t;
        // rel is the part of nb at right angles to na; the cosine and sine below turn na towards
        // it by theta.
        var rel = nb - na * dot;
        float rl = rel.Length();
        Vec3 dir;
        // Parallel or opposite directions leave no plane to turn in. The tiny upward offset keeps
        // Normalize from getting a zero vector when opposite directions cancel out at t = 0.5.
        if (rl < 1e-6f) dir = Vec3.Normalize(Vec3.Lerp(na, nb, t) + new Vec3(0f, 1e-6f, 0f));
        else dir = na * MathF.Cos(theta) + rel / rl * MathF.Sin(theta);
        return dir * (la + (lb - la) * t);
    }

    /// <summary>
    /// Call it after Init, which would clear both the flag and the phase set here.
    /// </summary>
    public void StartArrowShot()
    {
        _isArrowShot = true;
        UpArrowShot();
    }

    public void UpArrowShot()
    {
        _transform.eulerAngles = new Vec3(0f, _rotateY, 90f);
        _arrowFrom = _transform.position;
        _arrowElapsed = 0f;
        _arrowPhase = 1;
    }

    public void DownArrowShot()
    {
        _transform.eulerAngles = new Vec3(0f, _rotateY, -90f);
        var p = _transform.position;
        // The sideways move happens in one step at the top, so the fall starts straight above the
        // end point.
        _transform.position = new Vec3(_hitInfo._endPos.X, p.Y, p.Z);
        _arrowFrom = _transform.position;
        _arrowElapsed = 0f;
        _arrowPhase = 2;
    }

    protected override void UpdateProjectile()
    {
        StepArrowShot();
        base.UpdateProjectile();
    }

    private void StepArrowShot()
    {
        if (_arrowPhase == 0 || _end) return;
        _arrowElapsed += Time.deltaTime;
        if (_arrowPhase == 1)
        {
            float k = Math.Min(_arrowElapsed / 0.6f, 1f);
            var p = _transform.position;
            // The climb ends at y = 8 after 0.6 s; from y = -1 the arrow is at 3.5 after 0.3 s.
            _transform.position = new Vec3(p.X, _arrowFrom.Y + (8f - _arrowFrom.Y) * k, p.Z);
            if (k >= 1f) DownArrowShot();
            return;
        }
        float d = Math.Min(_arrowElapsed / 0.65f, 1f);
        _transform.position = Vec3.Lerp(_arrowFrom, _hitInfo._endPos, d);
        if (d >= 1f)
        {
            _arrowPhase = 0;
            RemoveObject();
        }
    }

    public override void Attack()
    {
        if (!_end) base.Attack();
    }

    public override void RemoveObject()
    {
        if (_end) return;
        _end = true;
        _arrowPhase = 0;
        // Without a body there is no clip to wait for, so the object goes back at once.
        if (_spineDamage is null)
        {
            ReturnToPool();
            return;
        }
        _spineDamage.Play("Damgae", false);
        Tweens.DelayedCall(DAMAGE_CLIP_TIME, this, s_backToPool).SetTarget(this);
    }
}
