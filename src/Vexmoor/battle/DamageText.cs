using Engine;

namespace vexmoor;

/// <summary>A floating damage number: pops up, jumps to one side, fades and goes back to the pool.</summary>
public sealed class DamageText : Component
{
    public string _textDamage = "";
    public Color _textColor = Color.white;
    public int _fontSize = 30;
    public float _alpha = 1f;
    public Color txtColor = Color.white;
    public GameObject? go;

    public const float JUMP_TIME = 0.5f;
    public const float FADE_TIME = 0.15f;

    private Vec3 _from, _to;
    private float _jumpHeight;
    private float _elapsed;
    private bool _running;

    protected override void Awake()
    {
        go ??= gameObject;
    }

    public void ActDamage(int ad, Color color, string damageStr, int fontSize)
    {
        gameObject.SetActive(true);
        _textColor = color == default ? txtColor : color;
        var lp = transform.localPosition;
        lp = new Vec3(lp.X, lp.Y + 155f, 0f);
        transform.localPosition = lp;
        _alpha = 1f;
        _textDamage = string.IsNullOrEmpty(damageStr)
            ? NumberText.Damage(ad)
            : string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} -{1}", damageStr, ad);
        _fontSize = fontSize;
        int side = Random.Range(0, 2) == 0 ? -1 : 1;
        int offset = Random.Range(10, 20);
        _jumpHeight = Random.Range(40, 50);
        _from = lp;
        _to = new Vec3(lp.X + side * offset, lp.Y, lp.Z);
        _elapsed = 0f;
        _running = true;
    }

    /// <summary>Where the number is heading.</summary>
    public Vec3 JumpTarget => _to;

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
        _alpha = Math.Max(0f, 1f - f);
        if (f < 1f) return;
        _running = false;
        var pool = MNObjectPool.instance;
        if (pool is null || !pool.PushToPool("DamageText", gameObject)) gameObject.SetActive(false);
    }
}
