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

    /// <summary>Reads a <see cref="Texts"/> entry; call it when a screen builds or refreshes, not per frame.</summary>
    public static string Get(Phrase text) => text.In(IsKorean);
}
