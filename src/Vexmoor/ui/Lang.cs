using Engine;

namespace vexmoor;

/// <summary>
/// The language rule of every screen: Korean when the device language is Korean and the screen's
/// <c>_test</c> flag is off, English otherwise.
/// </summary>
public static class Lang
{
    public static bool IsKorean =>
        Application.systemLanguage == SystemLanguage.Korean && !(CvsBattle.instance?._test ?? false);

    public static string Pick(string english, string korean) => IsKorean ? korean : english;
}
