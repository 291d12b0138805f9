/*
 * Runs the console autoplayer in process and judges it as a shell would, by exit code, standard
 * output and standard error. Both tests go through Capture, which swaps the console writers around
 * AutoPlayRunner.Run. Those writers are shared by the whole process, so the class sits in the
 * Sequential collection.
 */
namespace vexmoor.Tests;

/// <summary>The headless console mode: one line per battle, a summary, and a clear refusal of bad switches.</summary>
[Collection(Sequential.Name)]
public sealed class AutoPlayRunnerTests
{
    private static (int code, string output, string errors) Capture(params string[] args)
    {
        var outWas = Console.Out;
        var errWas = Console.Error;
        using var o = new StringWriter();
        using var e = new StringWriter();
        Console.SetOut(o);
        Console.SetError(e);
        // The tuple's parts are evaluated left to right, so the run finishes before the two texts
        // are read. The finally block restores the console even when the run throws, or later
        // output would go to disposed writers.
        try { return (AutoPlayRunner.Run(args), o.ToString(), e.ToString()); }
        finally
        {
            Console.SetOut(outWas);
            Console.SetError(errWas);
        }
    }

    [Fact]
    public void Two_short_battles_print_a_line_each_with_their_seed_and_a_summary()
    {
        // Battles cut at half a game minute: the stage, level and picks are whatever was reached by then.
        var (code, output, _) = Capture("--autoplay", "--headless", "--runs", "2", "--seed", "40", "--max-minutes", "0.5");
        Assert.Equal(0, code);
        // Trimming also removes the carriage return of Windows line ends, so the prefix checks
        // work on either platform.
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The half-minute limit ends the battle, hence end=timeout. Runs count the seed upward:
        // two runs from seed 40 give 40 and 41.
        Assert.Contains(lines, l => l.StartsWith("seed=40 ", StringComparison.Ordinal) && l.Contains("end=timeout") && l.Contains("skills="));
        Assert.Contains(lines, l => l.StartsWith("seed=41 ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("summary: battles=2 ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("mean seconds per stage: 1:", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("--runs", "zero")]
    [InlineData("--runs", "-3")]
    [InlineData("--gems", "many")]
    [InlineData("--max-minutes", "soon")]
    [InlineData("--assets", "/no/such/folder")]
    public void A_bad_switch_value_is_refused_with_a_message(string key, string value)
    {
        var (code, output, errors) = Capture(key, value);
        // Exit code 2 marks refused arguments, against 0 for a finished run. The message must name
        // the switch, and the absent summary shows that no batch was reported.
        Assert.Equal(2, code);
        Assert.Contains(key, errors, StringComparison.Ordinal);
        Assert.DoesNotContain("summary", output, StringComparison.Ordinal);
    }
}
