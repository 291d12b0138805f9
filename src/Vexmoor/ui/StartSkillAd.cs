using Engine;

namespace vexmoor;

/// <summary>
/// The switch <c>--start-skill-ad on|off</c>: with it on, the battle's start-skill choice opens behind the
/// start-skill ad panel (watch a rewarded ad to unlock it, or cancel and begin without one). The window game
/// turns it on unless told otherwise; the headless host leaves it off unless a test or run asks for it.
/// </summary>
public static class StartSkillAd
{
    public const string Switch = "start-skill-ad";

    public static bool IsOn(HostOptions options) =>
        options.Args.TryGetValue(Switch, out var v) && v is "on" or "true" or "1";
}
