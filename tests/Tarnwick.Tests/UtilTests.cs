/*
 * Pins the rounding, truncation and colour-tag text of Util through return values alone.
 */
using Engine;

namespace Tarnwick.Tests;

public class UtilTests
{
    /// <summary>
    /// Channels are clamped, then scaled to 255: 2 gives FF, -1 gives 00, and 0.5 gives 127.5,
    /// which rounds up to 80 in hex.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, "FF0000FF")]
    [InlineData(0f, 1f, 0.5f, 0f, "00FF8000")]
    [InlineData(2f, -1f, 1f, 1f, "FF00FFFF")]
    public void Colour_tags_are_red_green_blue_alpha_in_upper_case(float r, float g, float b, float a, string hex) =>
        Assert.Equal("<color=#" + hex + ">x</color>", Util.WithColorTag("x", new Color(r, g, b, a)));

    /// <summary>
    /// 1.005f is stored slightly below 1.005, yet must still round to 1.01.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 0, 3f)]
    [InlineData(-2.5f, 0, -3f)]
    [InlineData(1.005f, 2, 1.01f)]
    [InlineData(1.25f, 1, 1.3f)]
    [InlineData(3.14159f, 3, 3.142f)]
    public void Round_takes_halves_away_from_zero(float value, int digits, float expected) =>
        Assert.Equal(expected, Util.Round(value, digits), 5);

    [Fact]
    public void Whole_numbers_round_or_truncate_and_never_overflow()
    {
        Assert.Equal(3, Util.RoundToInt(2.5f));
        Assert.Equal(-3, Util.RoundToInt(-2.5f));
        Assert.Equal(2, Util.ToInt(2.9f));
        Assert.Equal(-2, Util.ToInt(-2.9f));
        // Out-of-range input saturates and NaN becomes 0.
        Assert.Equal(int.MaxValue, Util.ToInt(1e20f));
        Assert.Equal(0, Util.ToInt(float.NaN));
        Assert.Equal(float.PositiveInfinity, Util.Round(float.PositiveInfinity, 2));
    }
}
