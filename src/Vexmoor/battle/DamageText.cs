using Engine;

namespace vexmoor;

/// <summary>A floating damage number: pops up, jumps to one side, fades and goes back to the pool.</summary>
public sealed class DamageText : Component
{
    public WorldText? _textDamage;
    public Color txtColor = Color.white;
    public GameObject? go;

    /// <summary>World units per UI unit of the offsets: 1 under the screen's UI root, smaller in the world.</summary>
    public float _unitScale = 1f;

    public const float JUMP_TIME = 0.5f;
    public const float FADE_TIME = 0.15f;

    private Vec3 _from, _to;
    private float _jumpHeight;
    private float _elapsed;
    private bool _running;

    public string text => _textDamage?.text ?? "";
    public Color textColor => _textDamage?.color ?? txtColor;
    public float alpha => _textDamage?.alpha ?? 0f;
    public int fontSize { get; private set; }
    public Vec3 JumpTarget => _to;
    /// <summary>Where the number started its jump (its row's height).</summary>
    public float StartX => _from.X;

    protected override void Awake() => go ??= gameObject;

    /// <summary>Rows a stream of numbers over one unit climbs through before starting low again.</summary>
    public const int Rows = 5;

    /// <summary>UI units between two rows, and the side jump's range: wide enough that "-40" and "-40" never touch.</summary>
    public const float RowStep = 34f;
    public const int SideMin = 30, SideMax = 75;

    public void ActDamage(int ad, Color color, string damageStr, int fontSize) => ActDamage(ad, color, damageStr, fontSize, 0, 0);

    /// <summary>
    /// Shows a number; <paramref name="row"/> (0 to <see cref="Rows"/> − 1) lifts it above the numbers still in
    /// the air, <paramref name="side"/> (−1 left, 1 right, 0 either at random) is where it jumps. Returns the side taken.
    /// </summary>
    public int ActDamage(int ad, Color color, string damageStr, int fontSize, int row, int side)
    {
        gameObject.SetActive(true);
        var c = color == default ? txtColor : color;
        float u = _unitScale;
        var lp = transform.localPosition;
        lp = new Vec3(lp.X, lp.Y + (155f + Math.Clamp(row, 0, Rows - 1) * RowStep) * u, 0f);
        transform.localPosition = lp;
        this.fontSize = fontSize;
        if (_textDamage != null)
        {
            _textDamage.color = c;
            _textDamage.alpha = 1f;
            // The format "{0} -{1}", written into the text's own buffer.
            if (string.IsNullOrEmpty(damageStr)) _textDamage.SetNumber(ad, " -");
            else _textDamage.SetNumber(ad, damageStr + " -");
            _textDamage.size = fontSize * 0.012f;
        }
        // Drawn even when the side is given, so that the seeded random sequence stays as it was.
        int drawn = Random.Range(0, 2) == 0 ? -1 : 1;
        if (side == 0) side = drawn;
        int offset = Random.Range(SideMin, SideMax);
        _jumpHeight = Random.Range(40, 50) * u;
        _from = lp;
        _to = new Vec3(lp.X + side * offset * u, lp.Y, lp.Z);
        _elapsed = 0f;
        _running = true;
        return side;
    }

    protected override void Update()
    {
        if (!_running) return;
        _elapsed += Time.deltaTime;
        if (_elapsed < JUMP_TIME)
        {
            float k = _elapsed / JUMP_TIME;
            var p = Vec3.Lerp(_from, _to, k);
            p.Y += _jumpHeight * 4f * k * (1f - k);
            transform.localPosition = p;
            return;
        }
        transform.localPosition = _to;
        float f = (_elapsed - JUMP_TIME) / FADE_TIME;
        if (_textDamage != null) _textDamage.alpha = Math.Max(0f, 1f - f);
        if (f < 1f) return;
        _running = false;
        MNObjectPool.Return("DamageText", gameObject);
    }
}
