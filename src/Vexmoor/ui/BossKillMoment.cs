using Engine;

namespace vexmoor;

/// <summary>
/// A boss's fall as a moment: the battle slows for a breath, a flash and a ring burst from the boss, and each
/// gem it dropped pops out of it with its grade and kind and flies into a gem box shown at the top right,
/// which counts them in. Runs on real time (the slow-down must not slow the show); idle frames do nothing.
/// </summary>
public sealed class BossKillMoment : Component
{
    public const float SlowScale = 0.3f, SlowSeconds = 0.9f;
    public const float GemDelay = 0.25f, GemGap = 0.18f, PopTime = 0.35f, FlyTime = 0.55f, BoxLinger = 1.2f;

    public Canvas? _canvas;
    public Image? _flash;
    public RectTransform? _ring;
    public Image? _ringImg;
    public GameObject? _box;
    public RectTransform? _boxIcon;
    public Text? _boxCount;
    public RectTransform[] _gems = Array.Empty<RectTransform>();
    public Image?[] _gemImgs = Array.Empty<Image?>();
    public Text?[] _gemTexts = Array.Empty<Text?>();

    private float _t = -1f, _end;
    private Vec2 _from;
    private int _count, _arrived;
    private bool _slowed;

    /// <summary>Whether the moment is playing.</summary>
    public bool Playing => _t >= 0f;

    /// <summary>Gems shown flying in the current moment, and how many have reached the box.</summary>
    public int GemsShown => _count;
    public int GemsArrived => _arrived;

    /// <summary>The boss at <paramref name="at"/> has fallen: slow the battle and burst.</summary>
    public void Fell(Vec3 at)
    {
        _t = 0f;
        _from = ToCanvas(at);
        _count = 0;
        _arrived = 0;
        _end = SlowSeconds;
        if (Time.timeScale > SlowScale)
        {
            Time.timeScale = SlowScale;
            _slowed = true;
        }
        ScreenLink.PlayEff("FxBoom", 1f);
        if (_flash != null)
        {
            _flash.gameObject.SetActive(true);
            _flash.color = _flash.color.WithAlpha(0.55f);
        }
        if (_ring != null)
        {
            _ring.gameObject.SetActive(true);
            _ring.anchoredPosition = _from;
        }
        ShowArrived();
        _box?.SetActive(true);
    }

    /// <summary>A gem the fallen boss dropped into the bag: it flies to the box.</summary>
    public void AddGem(Item gem)
    {
        if (_t < 0f || _count >= _gems.Length) return;
        int i = _count++;
        var img = _gemImgs[i];
        if (img != null) img.sprite = MNRes.Live?.GetGem(gem);
        var label = _gemTexts[i];
        if (label != null) label.text = Caption(gem);
        _gems[i].anchoredPosition = _from;
        _gems[i].transform.localScale = Vec3.Zero;
        _gems[i].gameObject.SetActive(true);
        _end = Math.Max(_end, GemDelay + GemGap * i + PopTime + FlyTime + BoxLinger);
    }

    /// <summary>"Grade 3 · Attack" / "3등급 · 공격력".</summary>
    public static string Describe(Item gem, bool ko)
    {
        string kind = GemData.Current.Kind(gem._color)?.LongName(ko) ?? "";
        string grade = gem._rate.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, Texts.GemGradeFormat.In(ko), grade, kind);
    }

    /// <summary>
    /// Called once the box and the gems are set: sizes the box's count for the most gems a kill shows and makes
    /// the gems' captions, so that a kill neither grows the count nor formats a caption.
    /// </summary>
    public void Prepare()
    {
        _arrived = _gems.Length;
        ShowArrived();
        if (_boxCount != null) _ = _boxCount.runs;
        _arrived = 0;
        ShowArrived();

        var book = GemData.Current;
        _captionBook = book;
        _captionKo = Lang.IsKorean;
        _captionGrades = book.TopGrade + 1;
        _captions = new string[(book.Count + 1) * _captionGrades];
        for (int kind = 0; kind <= book.Count; kind++)
            for (int grade = 0; grade < _captionGrades; grade++)
                _captions[kind * _captionGrades + grade] = Describe(new Item { _rate = grade, _color = kind }, _captionKo);
    }

    private string[] _captions = Array.Empty<string>();
    private GemBook? _captionBook;
    private bool _captionKo;
    private int _captionGrades;

    /// <summary>A gem's caption: made in advance for the screen's language and gem book, else formatted now.</summary>
    private string Caption(Item gem)
    {
        bool ko = Lang.IsKorean;
        int index = gem._color * _captionGrades + gem._rate;
        if (ko == _captionKo && ReferenceEquals(_captionBook, GemData.Current) && gem._rate >= 0 && gem._rate < _captionGrades
            && gem._color >= 0 && index < _captions.Length)
            return _captions[index];
        return Describe(gem, ko);
    }

    protected override void Update()
    {
        if (_t < 0f) return;
        _t += Time.unscaledDeltaTime;
        float t = _t;

        if (_slowed && t >= SlowSeconds)
        {
            _slowed = false;
            // A popup that stopped time meanwhile keeps it stopped.
            if (Time.timeScale == SlowScale) Time.timeScale = 1f;
        }
        if (_flash != null && _flash.gameObject.activeSelf)
        {
            float a = 0.55f * (1f - t / 0.3f);
            if (a <= 0f) _flash.gameObject.SetActive(false);
            else _flash.color = _flash.color.WithAlpha(a);
        }
        if (_ring != null && _ring.gameObject.activeSelf)
        {
            float k = t / 0.6f;
            if (k >= 1f) _ring.gameObject.SetActive(false);
            else
            {
                float size = 60f + 900f * (1f - (1f - k) * (1f - k));
                _ring.sizeDelta = new Vec2(size, size);
                if (_ringImg != null)
                {
                    _ringImg.cornerRadius = size * 0.5f;
                    _ringImg.outlineColor = _ringImg.outlineColor.WithAlpha(1f - k);
                }
            }
        }

        var box = BoxPosition();
        for (int i = 0; i < _count; i++) StepGem(i, t - GemDelay - GemGap * i, box);

        if (_boxIcon != null)
        {
            float punch = _punch > 0f ? 1f + 0.25f * _punch : 1f;
            _boxIcon.transform.localScale = new Vec3(punch, punch, 1f);
            _punch = Math.Max(0f, _punch - Time.unscaledDeltaTime * 5f);
        }

        if (t < _end) return;
        _t = -1f;
        if (_slowed && Time.timeScale == SlowScale) Time.timeScale = 1f;
        _slowed = false;
        _box?.SetActive(false);
        for (int i = 0; i < _gems.Length; i++) _gems[i].gameObject.SetActive(false);
    }

    private float _punch;

    private void StepGem(int i, float local, Vec2 box)
    {
        var g = _gems[i];
        if (!g.gameObject.activeSelf) return;
        if (local < 0f) return;
        if (local < PopTime)
        {
            float k = local / PopTime;
            float s = k < 0.7f ? 1.3f * k / 0.7f : 1.3f - 0.3f * (k - 0.7f) / 0.3f;
            g.transform.localScale = new Vec3(s, s, 1f);
            g.anchoredPosition = _from + new Vec2((i - (_count - 1) * 0.5f) * 70f * k, 110f * k);
            return;
        }
        var start = _from + new Vec2((i - (_count - 1) * 0.5f) * 70f, 110f);
        float f = (local - PopTime) / FlyTime;
        if (f < 1f)
        {
            float e = f * f; // speeds up into the box
            g.anchoredPosition = Vec2.Lerp(start, box, e) + new Vec2(0f, 90f * 4f * f * (1f - f));
            float s = 1f - 0.45f * e;
            g.transform.localScale = new Vec3(s, s, 1f);
            return;
        }
        g.gameObject.SetActive(false);
        _arrived++;
        _punch = 1f;
        ShowArrived();
    }

    // "+N" written into the label's kept characters: a gem landing makes no string.
    private void ShowArrived()
    {
        if (_boxCount is null) return;
        Span<char> s = stackalloc char[12];
        s[0] = '+';
        _arrived.TryFormat(s[1..], out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        _boxCount.SetText(s[..(n + 1)]);
    }

    private Vec2 BoxPosition()
    {
        if (_boxIcon is null) return Vec2.Zero;
        Span<Vec2> c = stackalloc Vec2[4];
        _boxIcon.GetWorldCorners(c);
        return (c[0] + c[2]) * 0.5f;
    }

    private Vec2 ToCanvas(Vec3 world)
    {
        var cam = Camera.main;
        if (cam is null || _canvas is null) return Vec2.Zero;
        var s = cam.WorldToScreenPoint(world);
        var p = _canvas.ScreenToCanvas(new Vec2(s.X, s.Y));
        // A boss at the screen's edge still shows its gems whole, labels and all.
        var half = _canvas.size * 0.5f - new Vec2(230f, 200f);
        return new Vec2(Math.Clamp(p.X, -half.X, half.X), Math.Clamp(p.Y, -half.Y, half.Y));
    }
}
