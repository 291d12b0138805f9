using System.Globalization;

namespace vexmoor;

/// <summary>
/// Texts of numbers made once and reused: the same hit points and damage values come back wave after wave,
/// so bars and damage numbers stop building strings once a battle has warmed up.
/// </summary>
public static class NumberText
{
    private const int MaxEntries = 8192;
    private static readonly Dictionary<int, string> s_plain = new();
    private static readonly Dictionary<int, string> s_damage = new();

    /// <summary>The number in decimal.</summary>
    public static string Of(int value)
    {
        if (s_plain.TryGetValue(value, out var s)) return s;
        s = value.ToString(CultureInfo.InvariantCulture);
        if (s_plain.Count < MaxEntries) s_plain[value] = s;
        return s;
    }

    /// <summary>"{0} -{1}" with an empty description: a space, a minus sign and the number.</summary>
    public static string Damage(int value)
    {
        if (s_damage.TryGetValue(value, out var s)) return s;
        s = " -" + value.ToString(CultureInfo.InvariantCulture);
        if (s_damage.Count < MaxEntries) s_damage[value] = s;
        return s;
    }
}
