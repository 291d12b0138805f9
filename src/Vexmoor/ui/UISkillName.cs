/*
 * Writes one skill's name, in the current language, into the Text beside it during Awake; a later
 * change to _skillIdx has no effect on the label.
 */
using Engine;

namespace vexmoor;

/// <summary>The name label of a skill card.</summary>
public sealed class UISkillName : Component
{
    public int _skillIdx;

    public readonly string[] _strSkillNameKOR;
    public readonly string[] _strSkillNameENG;

    public UISkillName()
    {
        // Cloned, so writing to these arrays leaves the shared skill data alone.
        var skills = SkillData.Current;
        _strSkillNameKOR = (string[])skills.NamesKOR.Clone();
        _strSkillNameENG = (string[])skills.NamesENG.Clone();
    }

    protected override void Awake()
    {
        var text = GetComponent<Text>();
        // With no label or an index outside the English list, the text stays as it was.
        if (text is null || _skillIdx < 0 || _skillIdx >= _strSkillNameENG.Length) return;
        text.text = Lang.IsKorean ? _strSkillNameKOR[_skillIdx] : _strSkillNameENG[_skillIdx];
    }
}
