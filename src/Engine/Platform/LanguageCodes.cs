/*
 * Turns a language code, locale or spelled-out name into a SystemLanguage, with Unknown as the
 * answer for whatever it cannot map. Parse normalizes the text, looks up the part before the first
 * dash and leaves the zh variants to Chinese. FromDevice feeds Parse with the UI culture and then
 * with environment variables. No state is kept, so each call reads the device settings again.
 */
using System.Globalization;

namespace Engine;

/// <summary>Maps culture names ("ko-KR"), POSIX locales ("ko_KR.UTF-8") and language names ("Korean") to <see cref="SystemLanguage"/>.</summary>
internal static class LanguageCodes
{
    /// <summary>
    /// Null, blank and unrecognised input give Unknown, which callers test to fall back to another
    /// source.
    /// </summary>
    public static SystemLanguage Parse(string? code)
    {
        if (string.IsNullOrWhiteSpace(code)) return SystemLanguage.Unknown;
        code = code.Trim();
        // Cuts the encoding or modifier before the dashes are examined: "ko_KR.UTF-8" becomes
        // "ko_KR", then "ko-kr", which splits into "ko" and "kr".
        int dot = code.IndexOfAny(['.', '@']);
        if (dot >= 0) code = code[..dot];
        code = code.Replace('_', '-').ToLowerInvariant();
        if (code is "c" or "posix") return SystemLanguage.Unknown;
        int dash = code.IndexOf('-');
        string lang = dash < 0 ? code : code[..dash];
        string rest = dash < 0 ? "" : code[(dash + 1)..];
        var found = lang switch
        {
            "af" => SystemLanguage.Afrikaans,
            "ar" => SystemLanguage.Arabic,
            "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian,
            "bg" => SystemLanguage.Bulgarian,
            "ca" => SystemLanguage.Catalan,
            "zh" => Chinese(rest),
            "cs" => SystemLanguage.Czech,
            "da" => SystemLanguage.Danish,
            "nl" => SystemLanguage.Dutch,
            "en" => SystemLanguage.English,
            "et" => SystemLanguage.Estonian,
            "fo" => SystemLanguage.Faroese,
            "fi" => SystemLanguage.Finnish,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "el" => SystemLanguage.Greek,
            "he" or "iw" => SystemLanguage.Hebrew,
            "hi" => SystemLanguage.Hindi,
            "hu" => SystemLanguage.Hungarian,
            "is" => SystemLanguage.Icelandic,
            "id" or "in" => SystemLanguage.Indonesian,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian,
            "no" or "nb" or "nn" => SystemLanguage.Norwegian,
            "pl" => SystemLanguage.Polish,
            "pt" => SystemLanguage.Portuguese,
            "ro" => SystemLanguage.Romanian,
            "ru" => SystemLanguage.Russian,
            "sr" or "hr" or "bs" or "sh" => SystemLanguage.SerboCroatian,
            "sk" => SystemLanguage.Slovak,
            "sl" => SystemLanguage.Slovenian,
            "es" => SystemLanguage.Spanish,
            "sv" => SystemLanguage.Swedish,
            "th" => SystemLanguage.Thai,
            "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian,
            "vi" => SystemLanguage.Vietnamese,
            _ => SystemLanguage.Unknown,
        };
        // Only a code without a dash is tried as an enum name. Enum.TryParse also accepts digits,
        // so the int check keeps "10" from becoming the member with that value.
        if (found != SystemLanguage.Unknown) return found;
        // A spelled-out name ("Korean", "english").
        return dash < 0 && Enum.TryParse<SystemLanguage>(code, ignoreCase: true, out var named) && !int.TryParse(code, out _)
            ? named
            : SystemLanguage.Unknown;
    }

    /// <summary>
    /// Expects the lowercased text after the first dash. "zh-Hant-HK" arrives as "hant-hk" and is
    /// Traditional by prefix; "hans-hk" matches neither test and is Simplified.
    /// </summary>
    private static SystemLanguage Chinese(string region) => region switch
    {
        "" => SystemLanguage.Chinese,
        _ when region.StartsWith("hant", StringComparison.Ordinal) || region is "tw" or "hk" or "mo" => SystemLanguage.ChineseTraditional,
        _ => SystemLanguage.ChineseSimplified,
    };

    /// <summary>The device's UI language: the UI culture, or the POSIX locale variables when the culture is invariant.</summary>
    public static SystemLanguage FromDevice()
    {
        var fromCulture = Parse(CultureInfo.CurrentUICulture.Name);
        if (fromCulture != SystemLanguage.Unknown) return fromCulture;
        // The first variable that is set decides, even when it maps to Unknown: with LC_ALL=C and
        // LANG=ko_KR the result is Unknown.
        foreach (var variable in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var value = Environment.GetEnvironmentVariable(variable);
            if (string.IsNullOrEmpty(value)) continue;
            return Parse(value);
        }
        return SystemLanguage.Unknown;
    }
}
