using Engine;

namespace vexmoor;

/// <summary>
/// A background's moving atmosphere (fireflies, floating dust, drifting mist, falling ash): a fixed set of
/// motes that live in a band around the camera and wrap at its edges, so the field never runs dry however
/// far the camera goes. Its own random stream keeps the game's sequence untouched; nothing is allocated
/// after the first frame.
/// </summary>
public sealed class AmbientMotes : Renderer
{
    private struct Mote
    {
        public Vec2 position, velocity;
        public float size, phase, rate;
        public bool alt; // embers among the ash, bright fireflies among the dim
    }

    public eMoteKind kind;
    public int count = 24;
    public Color mainColor = Color.white;
    public Color altColor = Color.white;
    /// <summary>Band of heights the motes live in (world units).</summary>
    public float yMin = -1.3f, yMax = 3.5f;
    /// <summary>Seed of the motes' own stream.</summary>
    public uint seed = 1;

    private Mote[] _motes = Array.Empty<Mote>();
    private float _time;
    private float _left, _width;
    private uint _state;
    private bool _populated;

    public int moteCount => _populated ? _motes.Length : Math.Max(0, count);

    public Vec2 MotePosition(int i) => _motes[i].position;

    /// <summary>The horizontal band the motes wrap in, for tests.</summary>
    public (float left, float width) band => (_left, _width);

    private void Populate()
    {
        _populated = true;
        _state = seed * 2654435761u + 12345u;
        _motes = new Mote[Math.Max(0, count)];
        UpdateBand();
        for (int i = 0; i < _motes.Length; i++)
        {
            ref var m = ref _motes[i];
            m.position = new Vec2(_left + Next() * _width, yMin + Next() * (yMax - yMin));
            m.phase = Next() * MathF.Tau;
            m.rate = 0.6f + Next() * 0.8f;
            switch (kind)
            {
                case eMoteKind.Fireflies:
                    m.size = 0.05f + Next() * 0.035f;
                    m.velocity = new Vec2((Next() - 0.5f) * 0.5f, (Next() - 0.5f) * 0.3f);
                    m.alt = Next() < 0.3f;
                    break;
                case eMoteKind.Dust:
                    m.size = 0.025f + Next() * 0.035f;
                    m.velocity = new Vec2(0.25f + Next() * 0.45f, (Next() - 0.5f) * 0.1f);
                    m.alt = Next() < 0.25f;
                    break;
                case eMoteKind.Mist:
                    m.size = 1.6f + Next() * 1.6f;
                    m.velocity = new Vec2(0.12f + Next() * 0.22f, 0f);
                    break;
                default:
                    m.alt = Next() < 0.3f;
                    m.size = m.alt ? 0.025f + Next() * 0.02f : 0.02f + Next() * 0.03f;
                    // Ash settles, embers ride the heat upwards.
                    m.velocity = m.alt ? new Vec2((Next() - 0.5f) * 0.3f, 0.25f + Next() * 0.35f) : new Vec2(0.1f + Next() * 0.2f, -(0.3f + Next() * 0.35f));
                    break;
            }
        }
    }

    private float Next()
    {
        _state = _state * 1664525u + 1013904223u;
        return (_state >> 8) / 16777216f;
    }

    private void UpdateBand()
    {
        var cam = Camera.main;
        float cx = cam != null ? cam.transform.position.X : transform.position.X;
        float half = cam != null ? cam.orthographicSize * cam.aspect : 10f;
        _width = 2f * half + 3f;
        _left = cx - _width * 0.5f;
    }

    protected override void Update()
    {
        // Filled on first use: the builder sets the fields after the component is added.
        if (!_populated) Populate();
        float dt = Time.deltaTime;
        UpdateBand();
        _time += dt;
        float h = yMax - yMin;
        for (int i = 0; i < _motes.Length; i++)
        {
            ref var m = ref _motes[i];
            var v = m.velocity;
            switch (kind)
            {
                case eMoteKind.Fireflies:
                    // A lazy wander: the heading turns with a slow wave of the mote's own.
                    v = new Vec2(v.X + MathF.Sin(_time * m.rate + m.phase) * 0.35f, v.Y + MathF.Cos(_time * m.rate * 1.3f + m.phase) * 0.25f);
                    break;
                case eMoteKind.Dust:
                    v = new Vec2(v.X, v.Y + MathF.Sin(_time * m.rate + m.phase) * 0.12f);
                    break;
                case eMoteKind.Ash:
                    v = new Vec2(v.X + MathF.Sin(_time * m.rate * 2f + m.phase) * 0.25f, v.Y);
                    break;
            }
            m.position += v * dt;
            if (m.position.X < _left) m.position.X += _width;
            else if (m.position.X > _left + _width) m.position.X -= _width;
            if (m.position.Y < yMin) m.position.Y += h;
            else if (m.position.Y > yMax) m.position.Y -= h;
        }
    }

    /// <summary>The widest thing a mote draws, in mote sizes.</summary>
    private float Reach(bool alt) => kind switch
    {
        eMoteKind.Fireflies => 2.6f,
        eMoteKind.Dust or eMoteKind.Mist => 1f,
        _ => alt ? 1.8f : 1f,
    };

    protected override void Draw(RenderContext rc)
    {
        if (!_populated) Populate();
        var dl = rc.drawList;
        float ppu = rc.pixelsPerUnit;
        for (int i = 0; i < _motes.Length; i++)
        {
            ref var m = ref _motes[i];
            var s = rc.WorldToScreen(m.position);
            float r = m.size * ppu;
            // The band reaches past the view's sides: a mote wholly outside the screen is not drawn at all.
            float reach = r * Reach(m.alt) + 1f;
            if (s.X + reach < 0f || s.X - reach > rc.screenWidth || s.Y + reach < 0f || s.Y - reach > rc.screenHeight) continue;
            switch (kind)
            {
                case eMoteKind.Fireflies:
                {
                    // Each one breathes in and out of sight on its own beat.
                    float blink = 0.5f + 0.5f * MathF.Sin(_time * m.rate * 2.2f + m.phase);
                    blink *= blink;
                    var c = m.alt ? altColor : mainColor;
                    dl.AddGlow(s, new Vec2(r * 2.6f), rc.Apply(c.WithAlpha(0.12f * blink)));
                    dl.AddGlow(s, new Vec2(r * 1.4f), rc.Apply(c.WithAlpha(0.3f * blink)));
                    dl.AddCircle(s, r * 0.6f, rc.Apply(Color.Lerp(c, Color.white, 0.3f).WithAlpha(0.2f + 0.8f * blink)));
                    break;
                }
                case eMoteKind.Dust:
                {
                    float a = 0.35f + 0.25f * MathF.Sin(_time * m.rate + m.phase);
                    dl.AddCircle(s, r, rc.Apply((m.alt ? altColor : mainColor).WithAlpha(a)));
                    break;
                }
                case eMoteKind.Mist:
                {
                    // Three nested veils make a soft edge.
                    var c = mainColor;
                    float breathe = 0.8f + 0.2f * MathF.Sin(_time * 0.4f * m.rate + m.phase);
                    var radii = new Vec2(r, r * 0.16f);
                    dl.AddGlow(s, radii, rc.Apply(c.WithAlpha(0.05f * breathe)));
                    dl.AddGlow(s, radii * 0.72f, rc.Apply(c.WithAlpha(0.06f * breathe)));
                    dl.AddGlow(s, radii * 0.45f, rc.Apply(c.WithAlpha(0.07f * breathe)));
                    break;
                }
                default:
                {
                    if (m.alt)
                    {
                        float glow = 0.6f + 0.4f * MathF.Sin(_time * m.rate * 5f + m.phase);
                        dl.AddGlow(s, new Vec2(r * 1.8f), rc.Apply(altColor.WithAlpha(0.12f * glow)));
                        dl.AddCircle(s, r * 0.8f, rc.Apply(Color.Lerp(altColor, Color.white, 0.35f).WithAlpha(0.9f * glow)));
                    }
                    else dl.AddCircle(s, r, rc.Apply(mainColor.WithAlpha(0.55f)));
                    break;
                }
            }
        }
    }
}
