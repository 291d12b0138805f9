/*
 * Supplies each ad text in the language of the system, through properties that hand an English and
 * a Korean version to one chooser. Nothing is cached, so a changed system language shows at the
 * next read, while strings already taken keep the old one.
 */
using Engine;

namespace Sdk.Ads;

/// <summary>The texts of the simulated ads, for an imaginary product, in English and Korean.</summary>
internal static class AdCopy
{
    public static bool Korean => Application.systemLanguage == SystemLanguage.Korean;

    /// <summary>
    /// Any system language other than Korean gets the English text.
    /// </summary>
    public static string Pick(string en, string ko) => Korean ? ko : en;

    public static string Badge => Pick("AD", "광고");
    public static string TestBadge => Pick("TEST AD", "테스트 광고");
    public static string Product => Pick("Glimmerfizz", "글리머피즈");
    public static string Tagline => Pick("Sparkling moon soda. Tastes like a shooting star.", "반짝이는 달빛 소다. 별똥별 맛이 나요.");
    public static string Fine => Pick("An imaginary product. This advertisement is simulated.", "가상의 상품입니다. 이 광고는 모의 광고입니다.");
    public static string LearnMore => Pick("Learn more", "자세히 보기");
    public static string Close => Pick("Close", "닫기");
    /// <summary>
    /// The trailing space belongs to the text, since a number follows: with Seconds, 5 reads
    /// "Reward in 5 s" or "보상까지 5초".
    /// </summary>
    public static string RewardIn => Pick("Reward in ", "보상까지 ");
    public static string SkipIn => Pick("Skip in ", "건너뛰기 ");
    public static string Seconds => Pick(" s", "초");
    public static string RewardEarned => Pick("Reward earned!", "보상 획득!");
    public static string BackHint => Pick("Esc / B: leave without the reward", "Esc / B: 보상 없이 나가기");
    public static string BannerLine => Pick("Glimmerfizz · sparkling moon soda", "글리머피즈 · 반짝이는 달빛 소다");
    public static string BannerCta => Pick("Open", "열기");
}
