using Engine;

namespace vexmoor;

/// <summary>
/// The shared gem pictures (one list per stat colour 1 to 4, index grade - 1) and the grey material, kept
/// across scene loads; the first instance wins.
/// </summary>
public sealed class MNRes : Component
{
    public static MNRes? instance;

    public List<Sprite> _sprGemList1 = new();
    public List<Sprite> _sprGemList2 = new();
    public List<Sprite> _sprGemList3 = new();
    public List<Sprite> _sprGemList4 = new();
    /// <summary>The name of the grey look a disabled image takes.</summary>
    public string _grayMaterial = "Grey";

    /// <summary>Gem colours by stat kind: 1 attack, 2 hit points, 3 attack speed, 4 walking speed.</summary>
    public static readonly string[] GemColors = { "#E0463A", "#5BD16B", "#FFD647", "#4FA3E8" };

    private EngineContext? _owner;

    /// <summary>The live registry of the running game, or null.</summary>
    public static MNRes? Live => instance != null && instance.IsAlive && instance._owner == EngineContext.CurrentOrNull ? instance : null;

    protected override void Awake()
    {
        _owner = EngineContext.Current;
        if (Live != null && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
        if (_sprGemList1.Count == 0) BuildGems();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public Sprite? GetGem(Item item) => GetGem(item._rate, item._color);

    public Sprite? GetGem(int rate, int color)
    {
        var list = color switch
        {
            1 => _sprGemList1,
            2 => _sprGemList2,
            3 => _sprGemList3,
            4 => _sprGemList4,
            _ => null,
        };
        if (list is null || rate < 1 || rate > list.Count) return null;
        return list[rate - 1];
    }

    private void BuildGems()
    {
        var lists = new[] { _sprGemList1, _sprGemList2, _sprGemList3, _sprGemList4 };
        for (int c = 0; c < 4; c++)
            for (int rate = 1; rate <= Util.MAX_GEM_RATE; rate++)
                lists[c].Add(Sprite.FromPicture(GemPicture(Color.Hex(GemColors[c]), rate), new Vec2(0.5f, 0.5f), "Gem" + (c + 1) + "_" + rate));
    }

    /// <summary>A cut gem: more facets and a brighter rim the higher the grade.</summary>
    public static VectorPicture GemPicture(Color color, int rate)
    {
        int sides = 4 + Math.Min(rate, 13) / 2;
        float r = 0.32f + 0.012f * rate;
        var outer = new Vec2[sides];
        var inner = new Vec2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI * 2f / sides;
            outer[i] = new Vec2(0.5f + MathF.Cos(a) * r, 0.5f + MathF.Sin(a) * r);
            inner[i] = new Vec2(0.5f + MathF.Cos(a) * r * 0.55f, 0.5f + MathF.Sin(a) * r * 0.55f);
        }
        var dark = new Color(color.r * 0.6f, color.g * 0.6f, color.b * 0.6f, 1f);
        var light = Color.Lerp(color, Color.white, 0.45f);
        var p = new VectorPicture("Gem");
        if (rate >= 10) p.Add(VectorShape.Circle(new Vec2(0.5f, 0.5f), r * 1.25f, light.WithAlpha(0.35f)));
        p.Add(VectorShape.Polygon(outer, dark, BattleArt.Outline, 0.03f));
        p.Add(VectorShape.Polygon(inner, color));
        p.Add(VectorShape.Ellipse(new Vec2(0.42f, 0.6f), new Vec2(r * 0.22f, r * 0.12f), light));
        return p;
    }
}
