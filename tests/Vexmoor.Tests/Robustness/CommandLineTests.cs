/*
 * Checks the command line at three levels: the built binary in a child process, the headless
 * runner called in this process, and the switch table parsed directly. Refusals go through
 * RunGame, which hands back the exit code and the standard error text. The table is parsed for one
 * mode at a time, so a switch can be accepted in one mode and refused in the other.
 */
using System.Diagnostics;
using Engine;
using Engine.RaylibHost;

namespace vexmoor.Tests;

/// <summary>
/// The command line of the real binary: a switch the game does not know, a typo, a switch of the other mode
/// or a missing value is refused with the closest known switch named and exit code 2, before any window opens.
/// </summary>
[Collection(Sequential.Name)]
public sealed class CommandLineTests
{
    /// <summary>
    /// Each row pairs the arguments with a fragment of the expected standard error. It is matched
    /// by Contains, so a row needs only the telling part of the message.
    /// </summary>
    public static TheoryData<string[], string> Refused => new()
    {
        { new[] { "--frame", "30" }, "unknown switch --frame; the closest known one is --frames N" },
        { new[] { "--sede", "3" }, "the closest known one is --seed N" },
        { new[] { "--autoplai" }, "the closest known one is --autoplay" },
        { new[] { "--datadir", "x" }, "the closest known one is --data-dir DIR" },
        { new[] { "--frames" }, "--frames N needs a value" },
        { new[] { "--frames", "0" }, "at least 1" },
        { new[] { "stray" }, "unexpected argument 'stray'" },
        { new[] { "--gems", "typical" }, "--gems none|typical does not apply without --headless" },
        { new[] { "--headless", "--frames", "30" }, "--frames N does not apply with --headless" },
        { new[] { "--headless", "--screenshot", "a.png" }, "--screenshot FILE does not apply with --headless" },
        { new[] { "--headless", "--runz", "2" }, "the closest known one is --runs N" },
        { new[] { "--headless", "--runs", "-1" }, "--runs needs a valid value" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_switch_the_game_cannot_honour_is_refused_with_exit_code_2(string[] args, string message)
    {
        var (code, stderr) = RunGame(args);
        Assert.Equal(2, code);
        Assert.Contains(message, stderr);
    }

    [Fact]
    public void The_headless_runner_plays_in_the_data_folder_it_is_given()
    {
        // A fresh name for each run, so that a preferences file left by an earlier run cannot
        // satisfy the File.Exists check.
        string dir = Path.Combine(Path.GetTempPath(), "vexmoor-cli-" + Guid.NewGuid().ToString("N"));
        try
        {
            int code = AutoPlayRunner.Run(new[] { "--headless", "--runs", "1", "--max-minutes", "0.05", "--data-dir", dir, "--lang", "ko" });
            Assert.Equal(0, code);
            Assert.True(File.Exists(Path.Combine(dir, PrefsStore.FileName)), "no preferences were kept in the data folder");
        }
        finally
        {
            // A folder that was never created raises DirectoryNotFoundException, which is an
            // IOException; swallowing it here keeps the cleanup from hiding the assertion that
            // failed.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Every_switch_of_the_table_is_accepted_in_its_own_mode()
    {
        var table = GameSwitches.Create();
        foreach (var s in table.All)
        {
            foreach (var mode in new[] { SwitchModes.Window, SwitchModes.Headless })
            {
                // Modes is a set of bits: a switch of both modes is tried twice, a switch of one
                // mode is skipped in the other.
                if ((s.Modes & mode) == 0) continue;
                // "1" stands in for every value, so a new switch whose check refuses "1" would
                // fail here and need a value of its own.
                string[] args = s.IsFlag ? new[] { "--" + s.Name } : new[] { "--" + s.Name, "1" };
                Assert.True(table.TryParse(args, mode, out var values, out var error), $"{s} in {mode}: {error}");
                Assert.True(values.ContainsKey(s.Name));
            }
        }
        // The host's typed switches come out typed; the rest go to the game as they were given.
        Assert.True(HostArguments.TryParse(new[] { "--seed", "4", "--demo=lobby", "--autoplay", "--lang", "ko" }, table, out var parsed, out _));
        // A flag has no value to pass on and reads back as the text "true". Keys in Extra carry no
        // leading dashes.
        Assert.Equal((4, "ko", "lobby", "true"), (parsed.Seed, parsed.Language, parsed.Extra["demo"], parsed.Extra["autoplay"]));
    }

    [Fact]
    public void A_layer_adds_its_switch_with_one_call_and_a_name_is_taken_once()
    {
        var table = GameSwitches.Create().Add("mirror", "URL", "a mirror's address", SwitchModes.Both);
        Assert.True(table.TryParse(new[] { "--mirror", "http://127.0.0.1:1/" }, SwitchModes.Headless, out var values, out _));
        Assert.Equal("http://127.0.0.1:1/", values["mirror"]);
        Assert.Throws<ArgumentException>(() => table.Add("frames", "N", "again"));
        Assert.Throws<ArgumentException>(() => table.Add("--dashed", null, ""));
    }

    /// <summary>The game's own binary, as a player would start it.</summary>
    private static (int code, string stderr) RunGame(string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Vexmoor.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        // No display: a switch that slipped through could not open a window and hang the test.
        psi.Environment["DISPLAY"] = "";
        psi.Environment["WAYLAND_DISPLAY"] = "";
        using var p = Process.Start(psi)!;
        // Both streams are drained while the game runs. If a pipe filled up with nobody reading
        // it, the game would block on its next write and look like a hang.
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            // The kill comes first because Assert.Fail throws, and a game still running would
            // otherwise outlive the test.
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not exit for {string.Join(' ', args)}");
        }
        return (p.ExitCode, err.Result);
    }
}
