/*
 * Checks the easing curves as pure functions of t, with no host or tween involved. One test pins
 * both ends and the midpoint of the listed eases, the other walks the whole enum to catch jumps
 * near the ends.
 */
using Engine;

namespace Engine.Tests.Tweening;

public class EaseTests
{
    public static TheoryData<Ease, float> Halfway => new()
    {
        // value at t = 0.5 (0 and 1 are checked for every ease)
        { Ease.Linear, 0.5f },
        { Ease.InQuad, 0.25f },
        { Ease.OutQuad, 0.75f },
        { Ease.InOutQuad, 0.5f },
        { Ease.InSine, 1f - MathF.Sqrt(0.5f) },
        { Ease.OutSine, MathF.Sqrt(0.5f) },
        { Ease.InOutSine, 0.5f },
        { Ease.InCubic, 0.125f },
        { Ease.OutCubic, 0.875f },
        { Ease.InOutCubic, 0.5f },
        { Ease.InBack, -0.0876975f },
        { Ease.OutBack, 1.0876975f },
        { Ease.InOutBack, 0.5f },
        { Ease.OutBounce, 0.765625f },
        { Ease.OutElastic, 1.015625f },
    };

    [Theory]
    [MemberData(nameof(Halfway))]
    public void Eases_start_at_0_end_at_1_and_have_their_shape_halfway(Ease ease, float half)
    {
        // The ends are compared exactly, since tweens must land on their end value; only the
        // midpoint gets a tolerance of four decimals.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
        Assert.Equal(half, EaseFunctions.Evaluate(ease, 0.5f), 4);
    }

    [Fact]
    public void Every_ease_is_continuous_near_its_ends()
    {
        foreach (Ease ease in Enum.GetValues<Ease>())
        {
            // The bounds reach slightly below 0 and above 1 because back eases overshoot.
            Assert.InRange(EaseFunctions.Evaluate(ease, 0.001f), -0.01f, 0.05f);
            Assert.InRange(EaseFunctions.Evaluate(ease, 0.999f), 0.95f, 1.01f);
        }
    }
}
