/*
 * Gives the app events fixed string names as compile-time constants and gathers them in one list.
 * Because the fields are const, the compiler copies each text into the code that uses it, so an
 * assembly built against an earlier value keeps it until rebuilt. The list is filled by hand from
 * the same constants: a name added to the class must also be added there, or readers of the list
 * will not see it.
 */
namespace Tarnwick;

/// <summary>The names of the app events; each value is its own name.</summary>
public static class AppEventName
{
    public const string GAME_STARTED = "GAME_STARTED";
    public const string GAME_ENDED = "GAME_ENDED";
    public const string INITIAL_LAUNCH_FUNNEL = "INITIAL_LAUNCH_FUNNEL";
    public const string LAUNCH_FUNNEL = "LAUNCH_FUNNEL";
    public const string CURRENCY_SINK_COIN = "CURRENCY_SINK_COIN";

    public const string REWARD_AD_STARTED = "REWARD_AD_STARTED";
    public const string REWARD_AD_CLICK = "REWARD_AD_CLICK";
    public const string REWARD_AD_ENDED = "REWARD_AD_ENDED";
    public const string REWARD_AD_REWARDED = "REWARD_AD_REWARDED";
    public const string BANNER_AD_CLICK = "BANNER_AD_CLICK";

    public const string INTERSTITIAL_STARTED = "INTERSTITIAL_STARTED";
    public const string INTERSTITIAL_CLICK = "INTERSTITIAL_CLICK";
    public const string INTERSTITIAL_ENDED = "INTERSTITIAL_ENDED";
    public const string INTERSTITIAL_SKIP = "INTERSTITIAL_SKIP";

    /// <summary>
    /// This group has both a REWARDED and a SKIP name; the REWARD_AD group has no SKIP and the
    /// INTERSTITIAL group no REWARDED.
    /// </summary>
    public const string MULTI_AD_STARTED = "MULTI_AD_STARTED";
    public const string MULTI_AD_CLICK = "MULTI_AD_CLICK";
    public const string MULTI_AD_ENDED = "MULTI_AD_ENDED";
    public const string MULTI_AD_REWARDED = "MULTI_AD_REWARDED";
    public const string MULTI_AD_SKIP = "MULTI_AD_SKIP";

    /// <summary>Every name, in the order above (for the developer panel).</summary>
    public static readonly IReadOnlyList<string> All = new[]
    {
        GAME_STARTED, GAME_ENDED, INITIAL_LAUNCH_FUNNEL, LAUNCH_FUNNEL, CURRENCY_SINK_COIN,
        REWARD_AD_STARTED, REWARD_AD_CLICK, REWARD_AD_ENDED, REWARD_AD_REWARDED, BANNER_AD_CLICK,
        INTERSTITIAL_STARTED, INTERSTITIAL_CLICK, INTERSTITIAL_ENDED, INTERSTITIAL_SKIP,
        MULTI_AD_STARTED, MULTI_AD_CLICK, MULTI_AD_ENDED, MULTI_AD_REWARDED, MULTI_AD_SKIP,
    };
}
