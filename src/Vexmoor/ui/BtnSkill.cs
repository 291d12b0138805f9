using Engine;

namespace vexmoor;

/// <summary>The icon reel of a skill button: icon images stacked one above the other.</summary>
public sealed class BtnSkill : Component
{
    public Sprite[] _sprSkillIcon = Array.Empty<Sprite>();
    public List<Sprite> _randSkillIconList = new();
    public Image[] _imgIconList = Array.Empty<Image>();
    public float _sizeY;

    protected override void Awake()
    {
        if (_imgIconList.Length > 0 && _imgIconList[0].GetComponent<RectTransform>() is { } rt) _sizeY = rt.rect.height;
    }

    /// <summary>Lays the reel out; the icon index wraps before the last entry of the battle's skill list.</summary>
    public void Init()
    {
        int wrap = (MNBattle.instance?._skillList.Count ?? SkillData.Current.Deck().Count) - 1;
        int k = 0;
        for (int j = 0; j < _imgIconList.Length; j++)
        {
            var img = _imgIconList[j];
            var p = img.transform.localPosition;
            img.transform.localPosition = new Vec3(p.X, _sizeY * j, 0f);
            if (k < _sprSkillIcon.Length) img.sprite = _sprSkillIcon[k];
            k++;
            if (k >= wrap) k = 0;
        }
    }
}
