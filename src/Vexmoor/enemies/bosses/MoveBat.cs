using Engine;

namespace vexmoor;

/// <summary>
/// The Dragon's bat swarm ("MoveBat"): each bat starts a little later than the one before, swings away from
/// the destination and back onto it along a smooth curve, and bursts there; then the swarm goes back to the pool.
/// </summary>
public sealed class MoveBat : Component
{
    public const string POOL_NAME = "MoveBat";
    public const float BAT_STAGGER = 0.03f;
    public const float BAT_SCALE = 0.5f;

    /// <summary>The bats (their visuals hang under these transforms).</summary>
    public List<Transform> _spineList = new();
    public List<TrailRenderer> _trailList = new();
    public Vec2 _endPos;
    public Vec2 _startPos;

    private struct Flight
    {
        public bool waiting;
        public float delay;
        public int direction;
        public TweenHandle path;
    }

    private Flight[] _flights = Array.Empty<Flight>();
    // The three points of the bat being sent off; the path tween copies them.
    private readonly Vec3[] _path = new Vec3[3];
    private float _life, _lifeMax;
    private bool _running;
    private float _duration;

    public int FlyingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _flights.Length; i++) if (_flights[i].path.IsActive || _flights[i].waiting) n++;
            return n;
        }
    }

    // Made when the swarm is built, so that no copy of the pool allocates on its first flight.
    protected override void Awake() => EnsureBuffers();

    private void EnsureBuffers()
    {
        int n = _spineList.Count;
        if (_flights.Length == n) return;
        _flights = new Flight[n];
    }

    public void StartMove(Vec2 startPos, Vec2 endPos, float duration, int direction)
    {
        EnsureBuffers();
        for (int i = 0; i < _trailList.Count; i++) _trailList[i]?.Clear();
        _startPos = startPos;
        _endPos = endPos;
        gameObject.SetActive(true);
        transform.position = new Vec3(startPos.X, startPos.Y, 0f);
        _duration = duration;
        for (int k = 0; k < _flights.Length; k++)
        {
            _flights[k].path.Kill();
            _flights[k] = new Flight { waiting = true, delay = k * BAT_STAGGER, direction = direction };
            _spineList[k].gameObject.SetActive(false);
        }
        _life = 0f;
        _lifeMax = duration + 1f;
        _running = true;
    }

    /// <summary>Sends one bat on its curve: out to a random side point, back past it, then onto the destination.</summary>
    public void RandMove(Transform tsBat, int direction, float duration)
    {
        int k = _spineList.IndexOf(tsBat);
        if (k < 0) return;
        EnsureBuffers();
        tsBat.gameObject.SetActive(true);
        var start = new Vec3(_startPos.X, _startPos.Y, 0f);
        tsBat.position = start;
        tsBat.localScale = new Vec3(direction * BAT_SCALE, BAT_SCALE, BAT_SCALE);
        float rx = Random.Range(0f, 2f);
        float ry = Random.Range(-2f, 2f);
        float sign = _endPos.X > start.X ? -1f : 1f;
        _path[0] = new Vec3(start.X + sign * rx, start.Y + ry, 0f);
        _path[1] = new Vec3(start.X + sign * (rx + 0.5f), start.Y + ry + 0.5f, 0f);
        _path[2] = new Vec3(_endPos.X + Random.Range(-1f, 1f), _endPos.Y + 1.5f + Random.Range(-1f, 1f), 0f);
        ref var f = ref _flights[k];
        f.waiting = false;
        f.direction = direction;
        float time = Math.Max(duration + Random.Range(-0.3f, 0.3f), 0.05f);
        f.path.Kill();
        f.path = tsBat.TweenPath(_path, time).SetEase(Ease.Linear).OnComplete(tsBat, s_burst).Handle;
    }

    private static readonly Action<object> s_burst = static o =>
    {
        var bat = (Transform)o;
        Util.StartFX(bat.position, "FX_BatBoom", 1f, 1);
        bat.gameObject.SetActive(false);
    };

    protected override void Update()
    {
        if (!_running) return;
        float dt = Time.deltaTime;
        _life += dt;
        for (int k = 0; k < _flights.Length; k++)
        {
            ref var f = ref _flights[k];
            if (f.waiting)
            {
                f.delay -= dt;
                if (f.delay <= 0f) RandMove(_spineList[k], f.direction, _duration);
            }
        }
        if (_life < _lifeMax) return;
        _running = false;
        MNObjectPool.Return(POOL_NAME, gameObject);
    }
}
