/*
 * Checks which actions a key, a pad button or a leaning stick triggers on each screen, and how the
 * table behind that is read from desktop/input.json in an assets folder. The tests of the shipped
 * bindings share one table and query it against a headless host: input is set first, and the Step
 * after it makes it visible to Pressed and Held. The loading tests write a file of their own into
 * a temporary folder and compare the result with the built-in table or ask it for the actions of
 * single keys.
 */
using Engine;

namespace vexmoor.Tests;

public sealed class InputMapTests
{
    /// <summary>
    /// Static, so the tests, which xunit runs on a new instance each, read one table loaded from
    /// the test output's assets folder. They only query it or copy from it.
    /// </summary>
    private static readonly InputMap Shipped = InputMap.For(Path.Combine(AppContext.BaseDirectory, "assets"));

    /// <summary>Presses a key (or a pad button) for one frame in a bare host and reports which actions of a screen saw it.</summary>
    private static List<InputAction> PressedBy(InputScreen screen, Key key, GamepadButton button)
    {
        // A host for each call, so no key or button is still down from an earlier row of the
        // table.
        using var host = HeadlessHost.Start(new HostOptions { Seed = 1 });
        // One frame without input comes first, so the press that follows is a change from up to
        // down.
        host.Step();
        // Key.None marks a pad row. A row that gave both a key and a button would have its button
        // ignored.
        if (key != Key.None) host.Input.Press(key);
        else host.Input.PressButton(button);
        host.Step();
        var seen = new List<InputAction>();
        // The enum's values come in numeric order, so the result does too, whatever the order of
        // the bindings. An expected array with two actions must follow it, as MoveLeft before
        // NavigateLeft for the left arrow in the lobby.
        foreach (var a in Enum.GetValues<InputAction>())
            if (Shipped.Pressed(host.Context.Input, screen, a)) seen.Add(a);
        return seen;
    }

    /// <summary>
    /// The last column is the complete list for that screen, so an empty array says the key does
    /// nothing there. One key may differ by screen: Escape gives Pause in Battle, Close in Pause
    /// and nothing in Continue.
    /// </summary>
    public static TheoryData<InputScreen, Key, GamepadButton, InputAction[]> Table => new()
    {
        // screen, key, pad button, the actions that press
        { InputScreen.Battle, Key.A, GamepadButton.None, new[] { InputAction.MoveLeft } },
        { InputScreen.Battle, Key.Right, GamepadButton.None, new[] { InputAction.MoveRight } },
        { InputScreen.Battle, Key.W, GamepadButton.None, new[] { InputAction.Dash } },
        { InputScreen.Battle, Key.Space, GamepadButton.None, new[] { InputAction.Dash } },
        { InputScreen.Battle, Key.Escape, GamepadButton.None, new[] { InputAction.Pause } },
        { InputScreen.Battle, Key.Enter, GamepadButton.None, Array.Empty<InputAction>() },
        { InputScreen.Battle, Key.Alpha1, GamepadButton.None, Array.Empty<InputAction>() },
        { InputScreen.Battle, Key.None, GamepadButton.DpadLeft, new[] { InputAction.MoveLeft } },
        { InputScreen.Battle, Key.None, GamepadButton.FaceDown, new[] { InputAction.Dash } },
        { InputScreen.Battle, Key.None, GamepadButton.FaceLeft, new[] { InputAction.Dash } },
        { InputScreen.Battle, Key.None, GamepadButton.Start, new[] { InputAction.Pause } },
        { InputScreen.Battle, Key.None, GamepadButton.FaceRight, Array.Empty<InputAction>() },

        { InputScreen.Lobby, Key.Enter, GamepadButton.None, new[] { InputAction.Confirm } },
        { InputScreen.Lobby, Key.Left, GamepadButton.None, new[] { InputAction.MoveLeft, InputAction.NavigateLeft } },
        { InputScreen.Lobby, Key.Escape, GamepadButton.None, new[] { InputAction.Pause } },
        { InputScreen.Lobby, Key.Space, GamepadButton.None, Array.Empty<InputAction>() },
        { InputScreen.Lobby, Key.None, GamepadButton.FaceDown, new[] { InputAction.Confirm } },
        { InputScreen.Lobby, Key.None, GamepadButton.DpadUp, new[] { InputAction.NavigateUp } },

        { InputScreen.Choice, Key.Alpha1, GamepadButton.None, new[] { InputAction.Pick1 } },
        { InputScreen.Choice, Key.Alpha2, GamepadButton.None, new[] { InputAction.Pick2 } },
        { InputScreen.Choice, Key.Alpha3, GamepadButton.None, new[] { InputAction.Pick3 } },
        { InputScreen.Choice, Key.Enter, GamepadButton.None, new[] { InputAction.Confirm } },
        { InputScreen.Choice, Key.Space, GamepadButton.None, Array.Empty<InputAction>() }, // a dash key never picks
        { InputScreen.Choice, Key.D, GamepadButton.None, new[] { InputAction.NavigateRight } },
        { InputScreen.Choice, Key.Escape, GamepadButton.None, new[] { InputAction.Pause } },
        { InputScreen.Choice, Key.None, GamepadButton.FaceDown, new[] { InputAction.Confirm } },
        { InputScreen.Choice, Key.None, GamepadButton.DpadRight, new[] { InputAction.NavigateRight } },

        { InputScreen.Continue, Key.Alpha1, GamepadButton.None, new[] { InputAction.Pick1 } },
        { InputScreen.Continue, Key.Alpha2, GamepadButton.None, new[] { InputAction.Pick2 } },
        { InputScreen.Continue, Key.Alpha3, GamepadButton.None, Array.Empty<InputAction>() },
        { InputScreen.Continue, Key.Escape, GamepadButton.None, Array.Empty<InputAction>() }, // no giving up by accident
        { InputScreen.Continue, Key.None, GamepadButton.FaceDown, new[] { InputAction.Confirm } },

        { InputScreen.Pause, Key.Escape, GamepadButton.None, new[] { InputAction.Close } },
        { InputScreen.Pause, Key.Enter, GamepadButton.None, new[] { InputAction.Confirm } },
        { InputScreen.Pause, Key.Down, GamepadButton.None, new[] { InputAction.NavigateDown } },
        { InputScreen.Pause, Key.None, GamepadButton.Start, new[] { InputAction.Close } },
        { InputScreen.Pause, Key.None, GamepadButton.FaceRight, new[] { InputAction.Close } },

        { InputScreen.GemBox, Key.Escape, GamepadButton.None, new[] { InputAction.Close } },
        { InputScreen.GemBox, Key.Up, GamepadButton.None, new[] { InputAction.NavigateUp } },
        { InputScreen.GemBox, Key.None, GamepadButton.FaceRight, new[] { InputAction.Close } },
        { InputScreen.GemBox, Key.None, GamepadButton.FaceDown, new[] { InputAction.Confirm } },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Keys_and_pad_buttons_do_what_the_table_says_on_each_screen(InputScreen screen, Key key, GamepadButton button, InputAction[] expected)
    {
        // Whole arrays are compared, so an action too many fails just as a missing one does.
        Assert.Equal(expected, PressedBy(screen, key, button).ToArray());
    }

    [Fact]
    public void The_shipped_file_loads_without_errors_and_matches_the_built_in_table()
    {
        // Checked before the rows, because a file with an error falls back to the built-in table,
        // and the comparison below would then pass without the file having been used.
        Assert.Empty(Shipped.errors);
        // Ties the two tables together: a binding changed in the shipped file has to be changed in
        // Defaults as well.
        Assert.Equal(InputMap.Defaults().rows, Shipped.rows);
    }

    [Fact]
    public void The_stick_presses_once_as_it_leans_past_half_way_and_holds_while_it_stays()
    {
        using var host = HeadlessHost.Start(new HostOptions { Seed = 1 });
        var input = host.Context.Input;
        // A lean of 0.3 is short of half way and must not count as held.
        host.Input.SetAxis(-0.3f);
        host.Step();
        Assert.False(Shipped.Held(input, InputScreen.Battle, InputAction.MoveLeft));
        // From -0.3 to -0.7 the stick crosses half way, which is what makes the press in this
        // frame.
        host.Input.SetAxis(-0.7f);
        host.Step();
        // The same lean means different actions by screen: NavigateLeft on Choice here, MoveLeft
        // in Battle on the next line.
        Assert.True(Shipped.Pressed(input, InputScreen.Choice, InputAction.NavigateLeft));
        Assert.True(Shipped.Held(input, InputScreen.Battle, InputAction.MoveLeft));
        // The axis is not set again and stays at -0.7, so in this frame the action is still held
        // but no longer newly pressed.
        host.Step();
        Assert.False(Shipped.Pressed(input, InputScreen.Choice, InputAction.NavigateLeft));
        Assert.True(Shipped.Held(input, InputScreen.Battle, InputAction.MoveLeft));
        // A negative Y is down. X still leans left at the same time, and the new press on the
        // other axis must come through all the same.
        input.SetGamepadAxisY(-0.9f);
        host.Step();
        Assert.True(Shipped.Pressed(input, InputScreen.Pause, InputAction.NavigateDown));
        Assert.False(Shipped.Held(input, InputScreen.Battle, InputAction.MoveRight));
    }

    [Fact]
    public void The_event_system_takes_its_keys_from_the_table()
    {
        // ApplyTo copies the table into the lists the event system navigates by; no host is needed
        // for that.
        var nav = new NavigationBindings();
        Shipped.ApplyTo(nav);
        // Equal rather than Contains, so a key left over in the list would fail the test too.
        Assert.Equal(new[] { Key.Enter }, nav.submit);               // Space dashes, it never presses a button
        Assert.Equal(new[] { GamepadButton.FaceDown }, nav.padSubmit);
        Assert.Contains(Key.Escape, nav.cancel);
        // Start and FaceRight both close the Pause screen in the table, so both have to be among
        // the cancel buttons.
        Assert.Contains(GamepadButton.Start, nav.padCancel);
        Assert.Contains(GamepadButton.FaceRight, nav.padCancel);
        Assert.Contains(Key.Left, nav.left);
        Assert.Contains(GamepadButton.DpadUp, nav.padUp);
        Assert.True(nav.useStick);
    }

    /// <summary>
    /// Each row has one mistake and the path the error must name. Array places count from zero, so
    /// the bad second entry "Pad.Jump" is Battle.Dash[1]. "5" has a row because .NET's enum parsing
    /// would take digits as a number, yet it names no key. JSON that breaks off has no member to
    /// blame and is reported at the root, "$".
    /// </summary>
    [Theory]
    [InlineData("{ \"Battle\": { \"Dash\": [\"Space\", \"Pad.Jump\"] } }", "Battle.Dash[1]")]
    [InlineData("{ \"Battle\": { \"Dash\": [\"Spacebar\"] } }", "Battle.Dash[0]")]
    [InlineData("{ \"Battle\": { \"Dash\": [\"5\"] } }", "Battle.Dash[0]")]
    [InlineData("{ \"Battle\": { \"Fly\": [\"F\"] } }", "Battle.Fly")]
    [InlineData("{ \"Shop\": { } }", "Shop")]
    [InlineData("{ \"Battle\": { \"Dash\": \"Space\" } }", "Battle.Dash")]
    [InlineData("{ \"Battle\": [ ] }", "Battle")]
    [InlineData("{ \"Battle\": { \"Dash\": [\"Space\" ", "$")]
    public void A_malformed_file_names_the_member_and_the_built_in_table_is_used(string json, string member)
    {
        using var dir = new TempDir();
        // Load is given the assets folder and looks for the file in its desktop subfolder.
        Directory.CreateDirectory(Path.Combine(dir.Path, "desktop"));
        File.WriteAllText(Path.Combine(dir.Path, "desktop", InputMap.FileName), json);
        var map = InputMap.Load(dir.Path);
        // One mistake must give exactly one error; Single fails on none or several and returns the
        // one found.
        var error = Assert.Single(map.errors);
        // The colon after the member makes the path exact: an error at Battle.Dash[0] would not
        // pass for "Battle".
        Assert.StartsWith("desktop/input.json: " + member + ":", error);
        // Nothing of a faulty file is taken over. In the first row "Space" is a valid key, but
        // Dash must keep its other built-in keys, such as W, as well.
        Assert.Equal(InputMap.Defaults().rows, map.rows);
    }

    [Fact]
    public void A_screen_in_the_file_replaces_only_that_screens_rows()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(Path.Combine(dir.Path, "desktop"));
        // The first line is a // comment, so the empty error list below also shows that comments
        // are accepted in the file.
        File.WriteAllText(Path.Combine(dir.Path, "desktop", InputMap.FileName),
            "// rebinding dash\n{ \"Battle\": { \"Dash\": [\"LeftShift\", \"Pad.RightShoulder\"], \"Pause\": [\"P\"] } }");
        var map = InputMap.Load(dir.Path);
        Assert.Empty(map.errors);
        var actions = new List<InputAction>();
        // ActionsOf writes its answer into the list passed in. The list is reused from call to
        // call without being cleared here, so the empty results below also need ActionsOf to drop
        // the earlier answer.
        map.ActionsOf(InputScreen.Battle, Key.LeftShift, actions);
        Assert.Equal(new[] { InputAction.Dash }, actions);
        // Space dashes in the built-in table. The file's list replaces that one and does not add
        // to it.
        map.ActionsOf(InputScreen.Battle, Key.Space, actions);
        Assert.Empty(actions);
        map.ActionsOf(InputScreen.Battle, Key.A, actions);
        Assert.Empty(actions); // walking was left out of the file's battle
        // The file does not mention Choice, so its built-in rows remain.
        map.ActionsOf(InputScreen.Choice, Key.Alpha2, actions);
        Assert.Equal(new[] { InputAction.Pick2 }, actions);
    }

    [Fact]
    public void Each_game_reads_the_table_of_its_assets_folder_when_it_first_asks()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(Path.Combine(dir.Path, "desktop"));
        string file = Path.Combine(dir.Path, "desktop", InputMap.FileName);
        var actions = new List<InputAction>();
        // The two rounds swap the keys: first LeftShift dashes and P does nothing, then the
        // reverse. A table kept from the first round would fail both checks of the second.
        foreach (var (key, other) in new[] { (Key.LeftShift, Key.P), (Key.P, Key.LeftShift) })
        {
            // The same folder with another table between two games: the second game must not see the first one's.
            File.WriteAllText(file, $"{{ \"Battle\": {{ \"Dash\": [\"{key}\"] }} }}");
            // Started after the file is written and disposed at the end of the round, so each
            // round has a game of its own on the same folder.
            using var host = HeadlessHost.Start(new HostOptions { Seed = 1, AssetsDir = dir.Path });
            var map = InputMap.Current;
            // Within one game the table is read once: asking again gives the same object.
            Assert.Same(map, InputMap.Current);
            map.ActionsOf(InputScreen.Battle, key, actions);
            Assert.Equal(new[] { InputAction.Dash }, actions);
            map.ActionsOf(InputScreen.Battle, other, actions);
            Assert.Empty(actions);
        }
    }
}
