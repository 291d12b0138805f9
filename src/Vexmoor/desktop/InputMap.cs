using System.Text.Json;
using Engine;

namespace vexmoor;

/// <summary>
/// The table of keys and pad buttons per screen (assets/desktop/input.json, built-in rows when the file is
/// missing; a malformed file is reported with the file and the member and the built-in rows are used).
/// Other code asks it whether an action was pressed or is held on a screen; the event system's navigation
/// keys are taken from it as well (<see cref="ApplyTo"/>).
/// </summary>
public sealed class InputMap
{
    public const string FileName = "input.json";

    /// <summary>How far the left stick must lean to count as a direction.</summary>
    public const float StickThreshold = 0.5f;

    private static readonly int ScreenCount = Enum.GetValues<InputScreen>().Length;
    private static readonly int ActionCount = Enum.GetValues<InputAction>().Length;

    private readonly List<InputBinding> _rows;
    private readonly InputBinding[][] _byCell;

    /// <summary>Errors met while loading, one line each (also logged).</summary>
    public readonly List<string> errors = new();

    private InputMap(List<InputBinding> rows)
    {
        _rows = rows;
        _byCell = new InputBinding[ScreenCount * ActionCount][];
        var cell = new List<InputBinding>(8);
        for (int s = 0; s < ScreenCount; s++)
            for (int a = 0; a < ActionCount; a++)
            {
                cell.Clear();
                foreach (var r in rows)
                    if ((int)r.screen == s && (int)r.action == a) cell.Add(r);
                _byCell[s * ActionCount + a] = cell.ToArray();
            }
    }

    /// <summary>Every row of the table.</summary>
    public IReadOnlyList<InputBinding> rows => _rows;

    /// <summary>The table of the running game's assets, read once per running game.</summary>
    public static InputMap Current => GameRefs.Current.inputMap ??= Load(EngineContext.Current.Options.AssetsDir);

    /// <summary>The table of an assets folder, read now.</summary>
    public static InputMap For(string assetsDir) => Load(assetsDir);

    /// <summary>The rows of one screen and action, in the table's order (the first is the one hints name first).</summary>
    public ReadOnlySpan<InputBinding> Bindings(InputScreen screen, InputAction action) => _byCell[(int)screen * ActionCount + (int)action];

    /// <summary>Whether one of the action's keys, buttons or stick pushes went down this frame.</summary>
    public bool Pressed(InputScreen screen, InputAction action) => Pressed(EngineContext.Current.Input, screen, action);

    /// <summary>Whether one of the action's sources is held now.</summary>
    public bool Held(InputScreen screen, InputAction action) => Held(EngineContext.Current.Input, screen, action);

    public bool Pressed(InputState input, InputScreen screen, InputAction action)
    {
        foreach (ref readonly var b in Bindings(screen, action))
        {
            if (b.isKey ? input.GetKeyDown(b.key)
                : b.isButton ? input.GetButtonDown(b.button)
                : Leans(b, Axis(input, b)) && !Leans(b, PreviousAxis(input, b))) return true;
        }
        return false;
    }

    public bool Held(InputState input, InputScreen screen, InputAction action)
    {
        foreach (ref readonly var b in Bindings(screen, action))
        {
            if (b.isKey ? input.GetKey(b.key)
                : b.isButton ? input.GetButton(b.button)
                : Leans(b, Axis(input, b))) return true;
        }
        return false;
    }

    /// <summary>The actions bound to a key on a screen, for the table's tests and the help text.</summary>
    public void ActionsOf(InputScreen screen, Key key, List<InputAction> into)
    {
        into.Clear();
        foreach (var r in _rows)
            if (r.screen == screen && r.key == key) into.Add(r.action);
    }

    public void ActionsOf(InputScreen screen, GamepadButton button, List<InputAction> into)
    {
        into.Clear();
        foreach (var r in _rows)
            if (r.screen == screen && r.button == button) into.Add(r.action);
    }

    private static float Axis(InputState input, in InputBinding b) => b.stickVertical ? input.gamepadAxisY : input.gamepadAxisX;
    private static float PreviousAxis(InputState input, in InputBinding b) => b.stickVertical ? input.previousGamepadAxisY : input.previousGamepadAxisX;
    private static bool Leans(in InputBinding b, float axis) => b.stick > 0 ? axis >= StickThreshold : axis <= -StickThreshold;

    /// <summary>
    /// Gives the event system the table's navigation: the arrows and pad directions of every screen's
    /// Navigate rows, the Confirm rows for submit and the Close and Pause rows for cancel (which of those a
    /// screen honours is decided by whoever takes the cancel).
    /// </summary>
    public void ApplyTo(NavigationBindings nav)
    {
        nav.up = KeysOf(InputAction.NavigateUp);
        nav.down = KeysOf(InputAction.NavigateDown);
        nav.left = KeysOf(InputAction.NavigateLeft);
        nav.right = KeysOf(InputAction.NavigateRight);
        nav.submit = KeysOf(InputAction.Confirm);
        nav.cancel = KeysOf(InputAction.Close, InputAction.Pause);
        nav.padUp = ButtonsOf(InputAction.NavigateUp);
        nav.padDown = ButtonsOf(InputAction.NavigateDown);
        nav.padLeft = ButtonsOf(InputAction.NavigateLeft);
        nav.padRight = ButtonsOf(InputAction.NavigateRight);
        nav.padSubmit = ButtonsOf(InputAction.Confirm);
        nav.padCancel = ButtonsOf(InputAction.Close, InputAction.Pause);
        bool stick = false;
        foreach (var r in _rows)
            if (r.isStick && r.action is InputAction.NavigateUp or InputAction.NavigateDown or InputAction.NavigateLeft or InputAction.NavigateRight)
                stick = true;
        nav.useStick = stick;
        nav.stickThreshold = StickThreshold;
    }

    private Key[] KeysOf(InputAction a, InputAction b = (InputAction)(-1))
    {
        var list = new List<Key>();
        foreach (var r in _rows)
            if ((r.action == a || r.action == b) && r.isKey && !list.Contains(r.key)) list.Add(r.key);
        return list.ToArray();
    }

    private GamepadButton[] ButtonsOf(InputAction a, InputAction b = (InputAction)(-1))
    {
        var list = new List<GamepadButton>();
        foreach (var r in _rows)
            if ((r.action == a || r.action == b) && r.isButton && !list.Contains(r.button)) list.Add(r.button);
        return list.ToArray();
    }

    // ---- the table -------------------------------------------------------------------------------

    /// <summary>The built-in table, the same as the shipped data file.</summary>
    public static InputMap Defaults() => new(DefaultRows());

    private static readonly string[] Walk = { "A", "Left", "Pad.DpadLeft", "Stick.Left" };
    private static readonly string[] WalkRight = { "D", "Right", "Pad.DpadRight", "Stick.Right" };

    private static List<InputBinding> DefaultRows()
    {
        var rows = new List<InputBinding>();
        var nav = new (InputAction, string[])[]
        {
            (InputAction.NavigateUp, new[] { "Up", "W", "Pad.DpadUp", "Stick.Up" }),
            (InputAction.NavigateDown, new[] { "Down", "S", "Pad.DpadDown", "Stick.Down" }),
            (InputAction.NavigateLeft, new[] { "Left", "A", "Pad.DpadLeft", "Stick.Left" }),
            (InputAction.NavigateRight, new[] { "Right", "D", "Pad.DpadRight", "Stick.Right" }),
            (InputAction.Confirm, new[] { "Enter", "Pad.FaceDown" }),
        };
        void Add(InputScreen s, InputAction a, params string[] sources)
        {
            foreach (var src in sources)
                if (TryParseSource(src, s, a, out var b)) rows.Add(b);
        }
        void Menu(InputScreen s)
        {
            foreach (var (a, src) in nav) Add(s, a, src);
        }

        Add(InputScreen.Lobby, InputAction.MoveLeft, Walk);
        Add(InputScreen.Lobby, InputAction.MoveRight, WalkRight);
        Menu(InputScreen.Lobby);
        Add(InputScreen.Lobby, InputAction.Pause, "Escape", "Pad.Start");
        Add(InputScreen.Lobby, InputAction.TestPanel, "F9");

        Add(InputScreen.Battle, InputAction.MoveLeft, Walk);
        Add(InputScreen.Battle, InputAction.MoveRight, WalkRight);
        Add(InputScreen.Battle, InputAction.Dash, "W", "Space", "Up", "Pad.FaceDown", "Pad.FaceLeft");
        Add(InputScreen.Battle, InputAction.Pause, "Escape", "Pad.Start");

        Add(InputScreen.Choice, InputAction.Pick1, "Alpha1");
        Add(InputScreen.Choice, InputAction.Pick2, "Alpha2");
        Add(InputScreen.Choice, InputAction.Pick3, "Alpha3");
        Menu(InputScreen.Choice);
        Add(InputScreen.Choice, InputAction.Pause, "Escape", "Pad.Start");

        Add(InputScreen.Continue, InputAction.Pick1, "Alpha1");
        Add(InputScreen.Continue, InputAction.Pick2, "Alpha2");
        Menu(InputScreen.Continue);

        Menu(InputScreen.Pause);
        Add(InputScreen.Pause, InputAction.Close, "Escape", "Pad.Start", "Pad.FaceRight");

        Menu(InputScreen.GemBox);
        Add(InputScreen.GemBox, InputAction.Close, "Escape", "Pad.Start", "Pad.FaceRight");
        return rows;
    }

    // ---- the data file ---------------------------------------------------------------------------

    private static readonly JsonDocumentOptions s_doc = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Reads assets/desktop/input.json: an object of screens, each an object of actions, each an array of
    /// sources ("Enter", "Alpha1", "Pad.FaceDown", "Stick.Left"). A screen in the file replaces that screen's
    /// built-in rows; screens it leaves out keep theirs.
    /// </summary>
    public static InputMap Load(string assetsDir)
    {
        string path = Path.Combine(assetsDir, "desktop", FileName);
        var errors = new List<string>();
        var rows = DefaultRows();
        if (File.Exists(path))
        {
            try
            {
                var parsed = Parse(File.ReadAllText(path), errors);
                if (parsed != null) rows = parsed;
            }
            catch (IOException e) { errors.Add("desktop/" + FileName + ": $: " + e.Message); }
        }
        var map = new InputMap(rows);
        foreach (var e in errors)
        {
            string line = e + "; using the built-in table.";
            map.errors.Add(line);
            EngineContext.CurrentOrNull?.Log.Error(line);
        }
        return map;
    }

    /// <summary>The table a file's text describes, or null (with the reasons in <paramref name="errors"/>) when it is malformed.</summary>
    public static List<InputBinding>? Parse(string json, List<string> errors)
    {
        const string file = "desktop/" + FileName;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, s_doc); }
        catch (JsonException e)
        {
            errors.Add(file + ": $: " + FirstLine(e.Message));
            return null;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                errors.Add(file + ": $: expected an object of screens");
                return null;
            }
            var given = new List<InputBinding>();
            var screens = new List<InputScreen>();
            foreach (var sp in doc.RootElement.EnumerateObject())
            {
                if (!Enum.TryParse<InputScreen>(sp.Name, out var screen) || !Enum.IsDefined(screen))
                {
                    errors.Add(file + ": " + sp.Name + ": unknown screen (known: " + string.Join(", ", Enum.GetNames<InputScreen>()) + ")");
                    return null;
                }
                if (sp.Value.ValueKind != JsonValueKind.Object)
                {
                    errors.Add(file + ": " + sp.Name + ": expected an object of actions");
                    return null;
                }
                screens.Add(screen);
                foreach (var ap in sp.Value.EnumerateObject())
                {
                    string member = sp.Name + "." + ap.Name;
                    if (!Enum.TryParse<InputAction>(ap.Name, out var action) || !Enum.IsDefined(action))
                    {
                        errors.Add(file + ": " + member + ": unknown action (known: " + string.Join(", ", Enum.GetNames<InputAction>()) + ")");
                        return null;
                    }
                    if (ap.Value.ValueKind != JsonValueKind.Array)
                    {
                        errors.Add(file + ": " + member + ": expected an array of keys and buttons");
                        return null;
                    }
                    int i = 0;
                    foreach (var item in ap.Value.EnumerateArray())
                    {
                        string at = member + "[" + i++ + "]";
                        if (item.ValueKind != JsonValueKind.String || !TryParseSource(item.GetString()!, screen, action, out var b))
                        {
                            errors.Add(file + ": " + at + ": unknown key or button " + item.GetRawText()
                                + " (a Key name like \"Enter\" or \"Alpha1\", \"Pad.<button>\" or \"Stick.Left|Right|Up|Down\")");
                            return null;
                        }
                        given.Add(b);
                    }
                }
            }
            var rows = new List<InputBinding>();
            foreach (var r in DefaultRows())
                if (!screens.Contains(r.screen)) rows.Add(r);
            rows.AddRange(given);
            return rows;
        }
    }

    private static bool TryParseSource(string text, InputScreen screen, InputAction action, out InputBinding binding)
    {
        binding = default;
        if (text.StartsWith("Pad.", StringComparison.Ordinal))
        {
            if (!Enum.TryParse<GamepadButton>(text.AsSpan(4), out var b) || b is GamepadButton.None or GamepadButton.Count || !Enum.IsDefined(b)) return false;
            binding = InputBinding.OfButton(screen, action, b);
            return true;
        }
        if (text.StartsWith("Stick.", StringComparison.Ordinal))
        {
            switch (text.AsSpan(6))
            {
                case "Left": binding = InputBinding.OfStick(screen, action, -1, false); return true;
                case "Right": binding = InputBinding.OfStick(screen, action, 1, false); return true;
                case "Up": binding = InputBinding.OfStick(screen, action, 1, true); return true;
                case "Down": binding = InputBinding.OfStick(screen, action, -1, true); return true;
                default: return false;
            }
        }
        if (!Enum.TryParse<Key>(text, out var k) || k is Key.None or Key.Count || !Enum.IsDefined(k) || int.TryParse(text, out _)) return false;
        binding = InputBinding.OfKey(screen, action, k);
        return true;
    }

    private static string FirstLine(string s)
    {
        int i = s.IndexOf('\n');
        return i < 0 ? s : s[..i];
    }
}
