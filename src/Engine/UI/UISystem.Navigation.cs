using System.Numerics;

namespace Engine;

// Keyboard and pad navigation: moving the focus between widgets by screen position, submit and cancel,
// the focus of popups (SelectionScope) and the ring that shows where the focus is.
public sealed partial class UISystem
{
    internal struct NavEntry
    {
        public Selectable selectable;
        public Rect screen;            // hit bounds in screen pixels, without pressed-state scaling
        public Rect drawScreen;        // the same as drawn
        public float scale;            // canvas units → screen pixels
        public float alpha;
        public bool blocks;
        public SelectionScope? scope;  // the nearest scope above, or null
    }

    /// <summary>Widgets this close in screen pixels count as one row when the first one of a scope is chosen.</summary>
    private const float RowTolerance = 12f;

    /// <summary>Below this opacity a widget counts as hidden: navigation does not land on it.</summary>
    private const float HiddenAlpha = 0.01f;

    private readonly List<NavEntry> _nav = new(64);
    private SelectionScope? _topScope, _passTop, _lastTop;
    private MoveDirection _heldDir;
    private float _repeatAt;
    private bool _needDefault;
    private bool _hasLost;                // the focused widget was switched off...
    private Vec2 _lostAt;                 // ...here on screen...
    private SelectionScope? _lostScope;   // ...inside this scope

    /// <summary>The keys and pad buttons navigation reads; a game may replace any of its arrays.</summary>
    public NavigationBindings navigation { get; } = new();

    /// <summary>Raised when cancel was pressed and no focused widget, scope or <see cref="ICancelHandler"/> took it.</summary>
    public UIEvent onCancel { get; } = new();

    /// <summary>Whether the ring around the focused widget is drawn.</summary>
    public bool focusRingVisible { get; set; } = true;

    /// <summary>The ring's colour; the reward gold of the palette.</summary>
    public Color focusRingColor { get; set; } = Color.Hex("#FFD647");

    /// <summary>The dark line outside the ring, so it reads on gold buttons as well.</summary>
    public Color focusRingOutline { get; set; } = Color.Hex("#15121C");

    /// <summary>The scope navigation stays within: the last one drawn that takes the pointer; null when none is open.</summary>
    public SelectionScope? topScope => _topScope is { IsAlive: true, isActiveAndEnabled: true } s ? s : null;

    private void ResetNavigation()
    {
        _nav.Clear();
        _topScope = _passTop = _lastTop = null;
        _heldDir = MoveDirection.None;
        _needDefault = false;
        _hasLost = false;
        _lostScope = null;
    }

    /// <summary>
    /// The focused widget is being switched off: the focus goes to the nearest widget left in its scope (a
    /// switch whose "on" button swaps for the "off" one keeps the focus in place).
    /// </summary>
    internal void FocusLost(GameObject go)
    {
        int i = NavIndexOf(go);
        if (i < 0) return;
        _hasLost = true;
        _lostAt = _nav[i].screen.center;
        _lostScope = _nav[i].scope;
        _needDefault = true;
    }

    // --- the layout pass lists widgets and scopes --------------------------------------------------
    private void BeginNavigationPass()
    {
        _nav.Clear();
        _passTop = null;
    }

    private void EndNavigationPass() => _topScope = _passTop;

    private void NoteScope(SelectionScope scope, bool blocks)
    {
        // Later in the pass is drawn later, so on top; a scope that lets the pointer through is not open.
        if (blocks) _passTop = scope;
    }

    private void NoteSelectable(Selectable s, in Branch b)
    {
        var hit = ScreenBounds(b.rect, b.hit);
        if (b.hasClip && !Overlaps(hit, b.clip)) return; // scrolled out of its view
        float scale = new Vector2(b.hit.M11, b.hit.M12).Length();
        _nav.Add(new NavEntry
        {
            selectable = s, screen = hit, drawScreen = ScreenBounds(b.rect, b.draw), scale = scale,
            alpha = b.alpha, blocks = b.blocks, scope = b.scope,
        });
    }

    private static bool Overlaps(in Rect a, in Rect b) =>
        a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    private int NavIndexOf(GameObject? go)
    {
        if (go is null) return -1;
        for (int i = 0; i < _nav.Count; i++)
            if (_nav[i].selectable.gameObject == go) return i;
        return -1;
    }

    /// <summary>Whether navigation may land on this entry now: shown, taking input, interactable, in the open scope.</summary>
    private bool IsTarget(in NavEntry e, bool requireVisible)
    {
        var s = e.selectable;
        if (!s.IsAlive || !s.isActiveAndEnabled || !s.navigable || !e.blocks) return false;
        if (requireVisible && e.alpha < HiddenAlpha) return false;
        if (e.scope != topScope) return false;
        return s.IsInteractable();
    }

    private void RememberInScope(GameObject go)
    {
        int i = NavIndexOf(go);
        var scope = i >= 0 ? _nav[i].scope : go.GetComponentInParent<SelectionScope>();
        if (scope != null) scope._remembered = go;
    }

    // --- each frame --------------------------------------------------------------------------------
    private void ProcessKeys()
    {
        UpdateScopeFocus();

        var input = Context.Input;
        var sel = currentSelectedGameObject;
        // Text being typed keeps its keys (arrows move the caret, Escape ends the edit).
        if (sel != null && sel.GetComponent<InputField>() is { isFocused: true })
        {
            _heldDir = MoveDirection.None;
            return;
        }

        var nav = navigation;
        float now = Context.Time.unscaledTime;
        var dir = nav.PressedDirection(input);
        if (dir == MoveDirection.None) dir = nav.HeldDirection(input);
        else _heldDir = MoveDirection.None; // a fresh press always steps
        bool step = false;
        if (dir != _heldDir)
        {
            _heldDir = dir;
            step = dir != MoveDirection.None;
            _repeatAt = now + nav.repeatDelay;
        }
        else if (dir != MoveDirection.None && now >= _repeatAt)
        {
            step = true;
            _repeatAt = now + nav.repeatInterval;
        }
        if (step)
        {
            if (currentSelectedGameObject == null) SelectDefault();
            else Navigate(dir);
        }

        if (nav.SubmitPressed(input)) Submit();
        if (nav.CancelPressed(input)) Cancel();
    }

    /// <summary>
    /// Keeps the focus valid: a widget that was hidden, disabled or left outside the open scope loses it, and
    /// a scope that just came on top (opened, or uncovered by a closing popup) gets its focus.
    /// </summary>
    private void UpdateScopeFocus()
    {
        var top = topScope;
        if (top != _lastTop)
        {
            _lastTop = top;
            _needDefault = top != null;
        }
        if (_hasLost && _lostScope != top) _hasLost = false; // a closed popup: the scope below has its own memory
        var sel = currentSelectedGameObject;
        if (sel != null)
        {
            int i = NavIndexOf(sel);
            bool valid = sel.activeInHierarchy;
            if (valid && i >= 0) valid = IsTarget(_nav[i], requireVisible: false);
            else if (valid && sel.GetComponent<Selectable>() != null) valid = false; // not laid out: hidden
            if (!valid)
            {
                if (i >= 0 && _nav[i].scope == top && top != null)
                {
                    _hasLost = true;
                    _lostAt = _nav[i].screen.center;
                    _lostScope = top;
                }
                SetSelectedGameObject(null);
                _needDefault = top != null;
            }
        }
        // The scope's widgets may appear a frame after the scope itself (cards shown after their panel).
        if (_needDefault && top != null && SelectDefault()) _needDefault = false;
        if (top == null) _needDefault = _hasLost = false;
    }

    /// <summary>Gives the focus to the open scope's widget: the last it held, its first choice, or its first in reading order.</summary>
    public bool SelectDefault()
    {
        var top = topScope;
        if (top == null) return false;
        int pick = -1;
        if (_hasLost)
        {
            float best = float.MaxValue;
            for (int i = 0; i < _nav.Count; i++)
            {
                if (!IsTarget(_nav[i], requireVisible: true)) continue;
                float d = Vector2.DistanceSquared(_nav[i].screen.center, _lostAt);
                if (d < best) { best = d; pick = i; }
            }
        }
        if (pick < 0) pick = TargetIndex(top._remembered);
        if (pick < 0) pick = TargetIndex(top.firstSelected);
        if (pick < 0)
        {
            // Not asking for visibility: a popup that just opened is still fading in.
            for (int i = 0; i < _nav.Count; i++)
            {
                if (!IsTarget(_nav[i], requireVisible: false)) continue;
                if (pick < 0) { pick = i; continue; }
                var c = _nav[i].screen.center;
                var b = _nav[pick].screen.center;
                if (c.Y < b.Y - RowTolerance || (MathF.Abs(c.Y - b.Y) <= RowTolerance && c.X < b.X)) pick = i;
            }
        }
        if (pick < 0) return false;
        _hasLost = false;
        SetSelectedGameObject(_nav[pick].selectable.gameObject);
        return true;
    }

    private int TargetIndex(GameObject? go)
    {
        int i = NavIndexOf(go);
        return i >= 0 && IsTarget(_nav[i], requireVisible: false) ? i : -1;
    }

    /// <summary>Moves the focus one step; returns whether it moved. With nothing focused it focuses the open scope's widget.</summary>
    public bool Navigate(MoveDirection direction)
    {
        var sel = currentSelectedGameObject;
        if (sel == null) return SelectDefault();
        int from = NavIndexOf(sel);
        if (from < 0) return false;
        int to = FindNeighbour(from, direction);
        if (to < 0) return false;
        SetSelectedGameObject(_nav[to].selectable.gameObject);
        return true;
    }

    /// <summary>The widget one step from <paramref name="from"/> in a direction, by the last layout; null when there is none.</summary>
    public Selectable? FindSelectable(Selectable from, MoveDirection direction)
    {
        int i = NavIndexOf(from.gameObject);
        if (i < 0) return null;
        int to = FindNeighbour(i, direction);
        return to < 0 ? null : _nav[to].selectable;
    }

    /// <summary>
    /// The nearest target ahead. Distance ahead counts, plus twice the sideways gap for a widget out of line;
    /// one in line (overlapping across the direction) counts its distance at 0.6, so a row is followed past a
    /// disabled widget rather than left for a diagonal neighbour, unless that one is much nearer.
    /// </summary>
    private int FindNeighbour(int from, MoveDirection direction)
    {
        if (direction == MoveDirection.None) return -1;
        var a = _nav[from].screen;
        bool horizontal = direction is MoveDirection.Left or MoveDirection.Right;
        float sign = direction is MoveDirection.Right or MoveDirection.Down ? 1f : -1f; // screen y grows down
        var ac = a.center;
        int best = -1;
        float bestCost = float.MaxValue;
        for (int i = 0; i < _nav.Count; i++)
        {
            if (i == from || !IsTarget(_nav[i], requireVisible: true)) continue;
            var r = _nav[i].screen;
            var c = r.center;
            float ahead = sign * (horizontal ? c.X - ac.X : c.Y - ac.Y);
            // Beyond the middle and not overlapping most of the way: a widget beside, not behind.
            float half = horizontal ? a.width * 0.25f : a.height * 0.25f;
            if (ahead <= half) continue;
            float side = MathF.Abs(horizontal ? c.Y - ac.Y : c.X - ac.X);
            float gap = horizontal
                ? MathF.Max(0f, MathF.Max(r.yMin - a.yMax, a.yMin - r.yMax))
                : MathF.Max(0f, MathF.Max(r.xMin - a.xMax, a.xMin - r.xMax));
            bool inLine = horizontal ? r.yMin < a.yMax && a.yMin < r.yMax : r.xMin < a.xMax && a.xMin < r.xMax;
            float cost = inLine ? 0.6f * ahead + 0.1f * side : ahead + 2f * gap + 0.1f * side;
            if (cost < bestCost)
            {
                best = i;
                bestCost = cost;
            }
        }
        return best;
    }

    /// <summary>Presses the focused widget (Enter); with nothing focused it only focuses the open scope's widget.</summary>
    public void Submit()
    {
        var sel = currentSelectedGameObject;
        if (sel == null || !sel.activeInHierarchy)
        {
            SelectDefault();
            return;
        }
        _baseData.Reset();
        ExecuteEvents.Execute(sel, _baseData, ExecuteEvents.submitHandler);
    }

    /// <summary>
    /// Backs out: the nearest <see cref="ICancelHandler"/> or scope with a <see cref="SelectionScope.cancelButton"/>
    /// from the focused widget (or the open scope) up takes it; when none does, <see cref="onCancel"/> runs.
    /// </summary>
    public void Cancel()
    {
        var start = currentSelectedGameObject ?? topScope?.gameObject;
        for (var t = start?.transform; t != null; t = t.parent)
        {
            var go = t.gameObject;
            _baseData.Reset();
            if (ExecuteEvents.Execute(go, _baseData, ExecuteEvents.cancelHandler)) return;
            if (go.GetComponent<SelectionScope>() is { isActiveAndEnabled: true, cancelButton: { } button }
                && button.activeInHierarchy)
            {
                _baseData.Reset();
                ExecuteEvents.Execute(button, _baseData, ExecuteEvents.submitHandler);
                return;
            }
        }
        onCancel.Invoke();
    }

    // --- the ring ----------------------------------------------------------------------------------
    private void DrawFocusRing(DrawList list)
    {
        if (!focusRingVisible) return;
        int i = NavIndexOf(currentSelectedGameObject);
        if (i < 0) return;
        var e = _nav[i];
        if (e.alpha < HiddenAlpha) return;
        float s = e.scale;
        float gap = 5f * s, width = 4f * s;
        var r = e.drawScreen;
        float radius = (e.selectable.targetGraphic as Image)?.cornerRadius * s ?? 0f;
        var ring = Rect.MinMaxRect(r.xMin - gap, r.yMin - gap, r.xMax + gap, r.yMax + gap);
        var outer = Rect.MinMaxRect(ring.xMin - width, ring.yMin - width, ring.xMax + width, ring.yMax + width);
        list.AddRoundedRect(outer, radius + gap + width, Color.clear, focusRingOutline.WithAlpha(focusRingOutline.a * e.alpha), 2f * s);
        list.AddRoundedRect(ring, radius + gap, Color.clear, focusRingColor.WithAlpha(focusRingColor.a * e.alpha), width);
    }
}
