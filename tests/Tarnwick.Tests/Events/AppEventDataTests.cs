/*
 * Checks the parameter list of an app event and its typed elements. Append adds a named text, int
 * or float and returns the event, so calls can be chained, and the elements can be reached by
 * position or by name. The tests that expect a log entry start a headless host first and read its
 * log.
 */
using Engine;
using Tarnwick;

namespace Tarnwick.Tests.Events;

public class AppEventDataTests
{
    [Fact]
    public void Append_keeps_order_and_types_and_the_first_value_of_a_name()
    {
        var e = new AppEventData(AppEventName.GAME_ENDED, 1.5f)
            .Append("WHERE", "lobby")
            .Append("PLAYER_CID", 7)
            .Append("PLAYER_BEST_SCORE", 12.5f)
            .Append("WHERE", "battle")
            .Append("PLAYER_CID", 8.0f);

        Assert.Equal(3, e.Count);
        Assert.Equal(new[] { "WHERE", "PLAYER_CID", "PLAYER_BEST_SCORE" }, Enumerable.Range(0, e.Count).Select(i => e[i]._eventName));
        Assert.Equal(new object[] { "lobby", 7, 12.5f }, Enumerable.Range(0, e.Count).Select(i => e[i].GetValue()));
        Assert.Equal(new[] { AppEventElement.PrimitiveType._string, AppEventElement.PrimitiveType._int, AppEventElement.PrimitiveType._float },
            Enumerable.Range(0, e.Count).Select(i => e[i]._dataType));
        // The list and the dictionary share one element object, so the two views cannot drift
        // apart.
        Assert.Same(e[1], e._appEventElementDic["PLAYER_CID"]);
    }

    [Theory]
    [InlineData(12f, "12")]
    [InlineData(12.5f, "12.5")]
    [InlineData(-0.25f, "-0.25")]
    public void Float_text_is_invariant_decimal_whatever_the_culture(float value, string text)
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        // German writes 12.5 as "12,5", so a conversion that used the current culture would fail
        // here. The old culture is restored in finally because later tests may run on the same
        // thread.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try { Assert.Equal(text, new AppEventElement("x", value).GetValueText()); }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void A_missing_text_is_empty_and_a_nameless_parameter_is_refused()
    {
        using var host = HeadlessHost.Start();
        // A null text is kept as an empty string, but an empty or null name is logged and skipped.
        // The chain goes on after a refusal, so one element and two errors remain.
        var e = new AppEventData("X", 0f).Append("WHERE", (string?)null).Append("", 3).Append(null!, "y");
        Assert.Equal(1, e.Count);
        Assert.Equal("", e[0].GetValue());
        Assert.Equal(2, host.Log.Errors.Count(x => x.Message.StartsWith("An app event parameter needs a name.", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_element_of_no_type_logs_and_fails_with_an_invalid_cast()
    {
        using var host = HeadlessHost.Start();
        // Made without a typed constructor, the element keeps the type _none, for which GetValue
        // has no value to return.
        var none = new AppEventElement { _eventName = "WHERE" };
        Assert.Throws<InvalidCastException>(() => none.GetValue());
        Assert.True(host.Log.Contains("WHERE is invalid primitive types. type : _none", LogLevel.Error));
    }
}
