using Engine;

namespace vexmoor;

/// <summary>
/// The shared gem pictures (one list per stat colour 1 to 4, index grade - 1) and the grey material, kept
/// across scene loads; the first instance wins.
/// </summary>
public sealed class MNRes : Component
{
    /// <summary>The running game's MNRes, or null; kept per engine context.</summary>
    public static MNRes? instance
    {
        get => GameRefs.CurrentOrNull?.res;
        set => GameRefs.Current.res = value;
    }

    public List<Sprite> _sprGemList1 = new();
    public List<Sprite> _sprGemList2 = new();
    public List<Sprite> _sprGemList3 = new();
    public List<Sprite> _sprGemList4 = new();
    /// <summary>The name of the grey look a disabled image takes.</summary>
    public string _grayMaterial = "Grey";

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

    // The gem box's art draws the pictures: four colours by thirteen grades.
    private void BuildGems() => GemArt.Install(this);
}
