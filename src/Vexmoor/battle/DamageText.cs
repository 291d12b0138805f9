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

    protected override void Awake() => go ??= gameObject;

    public void ActDamage(int ad, Color color, string damageStr, int fontSize)
    {
        gameObject.SetActive(true);
        var c = color == default ? txtColor : color;
        float u = _unitScale;
        var lp = transform.localPosition;
        lp = new Vec3(lp.X, lp.Y + 155f * u, 0f);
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
        int side = Random.Range(0, 2) == 0 ? -1 : 1;
        int offset = Random.Range(10, 20);
        _jumpHeight = Random.Range(40, 50) * u;
        _from = lp;
        _to = new Vec3(lp.X + side * offset * u, lp.Y, lp.Z);
        _elapsed = 0f;
        _running = true;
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
        var pool = MNObjectPool.instance;
        if (pool is null || !pool.PushToPool("DamageText", gameObject)) gameObject.SetActive(false);
    }
}
