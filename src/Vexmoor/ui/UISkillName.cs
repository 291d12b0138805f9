using Engine;

namespace vexmoor;

/// <summary>The name label of a skill card.</summary>
public sealed class UISkillName : Component
{
    public int _skillIdx;

    public readonly string[] _strSkillNameKOR =
    {
        "멀티샷", "관통", "그림자 분신", "회전 칼날", "공격 속도 증가", "공격력 증가", "HP 증가", "흡혈", "유도",
    };

    public readonly string[] _strSkillNameENG =
    {
        "Multi-shot", "Piercing shot", "Shadow Partner", "Circle of Blade", "Attack Speed Boost", "Attack Boost",
        "HP Boost", "Life drain", "Homing",
    };

    protected override void Awake()
    {
        var text = GetComponent<Text>();
        if (text is null || _skillIdx < 0 || _skillIdx >= _strSkillNameENG.Length) return;
        text.text = Lang.IsKorean ? _strSkillNameKOR[_skillIdx] : _strSkillNameENG[_skillIdx];
    }
}
