/*
 * Keeps the launch count in two places: PlayerPrefs holds the lasting total, and a per-context
 * slot holds the copy that readers get. The slot is written only by the increase and the reset, so
 * the count reads 0 until one of them has run in that context. The number helpers form a chain in
 * which RoundToInt rounds through decimal and then narrows with saturation. WithColorTag builds
 * its tag from four channel bytes in red, green, blue, alpha order.
 */
using System.Globalization;
using Engine;

namespace Tarnwick;

/// <summary>The toolkit's small shared helpers: settings assets, the app launch counter, rounding, colour tags.</summary>
public static class Util
{
    public const string PREFABS_KEY_LAUNCH_COUNT = "app_launch_count";

    /// <summary>This run's launch count (kept per context, so every host starts fresh).</summary>
    public static int _appLaunchCount
    {
        get => ContextSlot<LaunchCount>.Current.Value?.Count ?? 0;
        private set => (ContextSlot<LaunchCount>.Current.Value ??= new LaunchCount()).Count = value;
    }

    private sealed class LaunchCount
    {
        public int Count;
    }

    public static T? LoadAsset<T>(string assetName) where T : class => SettingsAssets.Load<T>(assetName);

    public static void IncreaseAppLaunchCount()
    {
        // The stored total is the base, not the slot: a stored 4 becomes 5 even in a context whose
        // slot is still empty.
        _appLaunchCount = PlayerPrefs.GetInt(PREFABS_KEY_LAUNCH_COUNT, 0) + 1;
        PlayerPrefs.SetInt(PREFABS_KEY_LAUNCH_COUNT, _appLaunchCount);
        PlayerPrefs.Save();
    }

    public static int GetAppLaunchCount() => _appLaunchCount;

    public static void CleastAppLaunchCount()
    {
        PlayerPrefs.SetInt(PREFABS_KEY_LAUNCH_COUNT, 0);
        PlayerPrefs.Save();
        _appLaunchCount = 0;
    }

    public static float Round(float value, int digits)
    {
        // Math.Round on a decimal accepts 0 to 28 digits and throws ArgumentOutOfRangeException
        // otherwise, which the catch below would not take.
        digits = Math.Clamp(digits, 0, 28);
        try
        {
            // Halves move away from zero: with 0 digits, 2.5 gives 3 and -2.5 gives -3.
            return (float)Math.Round((decimal)value, digits, MidpointRounding.AwayFromZero);
        }
        catch (OverflowException)
        {
            // Beyond the decimal range (or not a number) there are no fractional digits left to round.
            return value;
        }
    }

    public static int RoundToInt(float value) => ToInt(Round(value, 0));

    public static int ToInt(float value)
    {
        if (float.IsNaN(value)) return 0;
        // As a float, int.MaxValue becomes 2147483648, so this test catches the first value the
        // cast could not hold.
        if (value >= int.MaxValue) return int.MaxValue;
        if (value <= int.MinValue) return int.MinValue;
        return (int)value;
    }

    public static string WithColorTag(string strVale, Color color) =>
        string.Format(CultureInfo.InvariantCulture, "<color=#{0}>{1}</color>", ToHex(color), strVale);

    private static string ToHex(Color c) =>
        string.Concat(Byte(c.r).ToString("X2", CultureInfo.InvariantCulture), Byte(c.g).ToString("X2", CultureInfo.InvariantCulture),
            Byte(c.b).ToString("X2", CultureInfo.InvariantCulture), Byte(c.a).ToString("X2", CultureInfo.InvariantCulture));

    /// <summary>
    /// A channel of 0.5 gives 127.5, which rounds to the even 128 and prints as 80; values outside
    /// 0 to 1 end at 00 or FF.
    /// </summary>
    private static byte Byte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255f), 0f, 255f);
}
