namespace Engine;

/// <summary>
/// A small pooled particle effect: <see cref="Play"/> emits <see cref="count"/> round particles from the object's
/// position in world space; each flies off within <see cref="spreadAngle"/> around <see cref="direction"/>, falls
/// with <see cref="gravity"/>, and shrinks and fades from the start to the end values over its lifetime.
/// Simulated in Update with the scaled frame time. A mirrored object (negative x scale) mirrors the direction.
/// </summary>
public sealed class ParticleBurst : Renderer
{
    // Sparks are small and fly apart: no fringe by default (a third of the triangles).
    public ParticleBurst() => feathered = false;

    private struct Particle
    {
        public Vec2 position, velocity;
        public float age, life;
    }

    private Particle[] _particles = new Particle[16];
    private int _alive;
    private int _maxParticles = 256;
    // Made with the burst (pooled effects are built up front) and seeded at the first burst, when the
    // instance id and the game's seed are known: a burst in the middle of a fight allocates nothing.
    private readonly RandomSource _random = new(0);
    private bool _seeded;

    /// <summary>Particles per burst; the store grows to hold one burst when this is set, not at the burst.</summary>
    public int count
    {
        get => _count;
        set
        {
            _count = value;
            int need = Math.Min(value, _maxParticles);
            if (need > _particles.Length) Array.Resize(ref _particles, need);
        }
    }
    private int _count = 12;
    public float lifetime { get; set; } = 0.6f;
    /// <summary>Each particle lives lifetime × (1 ± this), at random.</summary>
    public float lifetimeVariance { get; set; } = 0.2f;
    public float speedMin { get; set; } = 1f;
    public float speedMax { get; set; } = 3f;
    /// <summary>Centre direction in degrees (0 = right, 90 = up).</summary>
    public float direction { get; set; } = 90f;
    /// <summary>Full angle of the cone the particles leave in, degrees; 360 goes all around.</summary>
    public float spreadAngle { get; set; } = 360f;
    /// <summary>Downward acceleration in world units per second squared.</summary>
    public float gravity { get; set; }
    /// <summary>Particles start anywhere within this radius of the position.</summary>
    public float emitRadius { get; set; }
    /// <summary>Diameter in world units at birth and at death.</summary>
    public float startSize { get; set; } = 0.15f;
    public float endSize { get; set; }
    public Color startColor { get; set; } = Color.white;
    public Color endColor { get; set; } = new(1f, 1f, 1f, 0f);
    public bool playOnEnable { get; set; }

    /// <summary>Living particles never exceed this; a new one then replaces the oldest.</summary>
    public int maxParticles
    {
        get => _maxParticles;
        set => _maxParticles = Math.Max(1, value);
    }

    public int aliveCount => _alive;
    public bool isPlaying => _alive > 0;

    protected internal override void OnEnable()
    {
        if (playOnEnable) Play();
    }

    // Own stream so that effects never shift the game's random sequence.
    private RandomSource EnsureRandom()
    {
        if (!_seeded)
        {
            _random.Reseed(unchecked((_context.Options.Seed ?? 0) * 31 + GetInstanceID() * 7919));
            _seeded = true;
        }
        return _random;
    }

    public void Play() => Emit(count);

    public void Emit(int n)
    {
        if (n <= 0) return;
        var random = EnsureRandom();
        var p3 = transform.position;
        var origin = new Vec2(p3.X, p3.Y);
        float dir = transform.lossyScale.X < 0f ? 180f - direction : direction;
        for (int i = 0; i < n; i++)
        {
            int slot;
            if (_alive < _maxParticles)
            {
                if (_alive == _particles.Length) Array.Resize(ref _particles, Math.Min(_particles.Length * 2, _maxParticles));
                slot = _alive++;
            }
            else slot = OldestSlot();
            float angle = (dir + (random.Value() - 0.5f) * spreadAngle) * Mathf.Deg2Rad;
            float speed = random.Range(MathF.Min(speedMin, speedMax), MathF.Max(speedMin, speedMax));
            Vec2 start = origin;
            if (emitRadius > 0f)
            {
                float a = random.Value() * MathF.Tau, r = emitRadius * MathF.Sqrt(random.Value());
                start += new Vec2(MathF.Cos(a), MathF.Sin(a)) * r;
            }
            float life = MathF.Max(1e-3f, lifetime * (1f + (random.Value() * 2f - 1f) * lifetimeVariance));
            _particles[slot] = new Particle
            {
                position = start,
                velocity = new Vec2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                age = 0f,
                life = life,
            };
        }
    }

    public void Clear() => _alive = 0;

    public void Stop() => Clear();

    private int OldestSlot()
    {
        int best = 0;
        float most = -1f;
        for (int i = 0; i < _alive; i++)
        {
            float f = _particles[i].age / _particles[i].life;
            if (f > most) { most = f; best = i; }
        }
        return best;
    }

    protected internal override void Update()
    {
        float dt = _context.Time.deltaTime;
        if (_alive == 0 || dt <= 0f) return;
        var g = new Vec2(0f, -gravity * dt);
        for (int i = _alive - 1; i >= 0; i--)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.life)
            {
                p = _particles[--_alive]; // swap-remove; order does not matter
                continue;
            }
            p.velocity += g;
            p.position += p.velocity * dt;
        }
    }

    protected override void Draw(RenderContext rc)
    {
        for (int i = 0; i < _alive; i++)
        {
            ref var p = ref _particles[i];
            float u = p.age / p.life;
            float size = startSize + (endSize - startSize) * u;
            if (size <= 0f) continue;
            var at = rc.WorldToScreen(p.position);
            float r = size * 0.5f * rc.pixelsPerUnit;
            if (at.X < -r || at.Y < -r || at.X > rc.screenWidth + r || at.Y > rc.screenHeight + r) continue; // off screen
            var c = rc.Apply(Color.LerpUnclamped(startColor, endColor, u));
            rc.drawList.AddCircle(at, r, c);
        }
    }
}
