namespace Engine;

/// <summary>
/// A block of text inside its rectangle: size and colour, alignment, line spacing, wrapping at the
/// rectangle's width and rich-text tags (see <see cref="RichTextParser"/>). The parse into runs is kept
/// until the text changes and the line layout until the text, the rectangle, the style or the font
/// changes, so a steady label costs only its draw commands. <see cref="resizeTextForBestFit"/> shrinks the
/// text (down to <see cref="resizeTextMinSize"/>) until it fits, for labels whose translations differ in length.
/// The characters, their tag-free copy and the layout live in kept buffers, so a label changed through
/// <see cref="SetText"/> allocates nothing once it has held a text that long.
/// </summary>
public sealed class Text : Graphic, IAlphaTarget
{
    // A text set as a string is read from that string; one set by SetText is copied into the kept _chars.
    private char[] _chars = Array.Empty<char>();
    private int _length;
    private string? _string = ""; // the text as a string: the source, or made on demand after SetText
    private bool _fromString = true;
    private char[] _plain = Array.Empty<char>(); // the runs' characters
    private bool _richText = true;
    private int _version = 1;
    private int _parsedVersion;
    private readonly List<TextRun> _runs = new(4);
    private readonly TextLayout _layout = new();
    private TextLayout? _probe;
    private LayoutKey _laidOut;

    private readonly record struct LayoutKey(int Version, float W, float H, float Size, float Spacing, TextAnchor Anchor,
        HorizontalWrapMode HWrap, VerticalWrapMode VWrap, bool BestFit, float MinSize, IFontMetrics? Fonts);

    public string text
    {
        get => _string ??= new string(_chars, 0, _length);
        set
        {
            value ??= "";
            if (ReferenceEquals(value, _string)) return;
            if (value.AsSpan().SequenceEqual(chars))
            {
                _string ??= value;
                return;
            }
            _string = value;
            _fromString = true;
            _version++;
        }
    }

    /// <summary>The current characters (valid until the text changes).</summary>
    public ReadOnlySpan<char> chars => _fromString ? _string.AsSpan() : _chars.AsSpan(0, _length);

    /// <summary>
    /// Copies <paramref name="value"/> in; unlike setting <see cref="text"/>, needs no string, so a counter can
    /// format into a span and change its label without allocating. Equal characters change nothing.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(chars)) return;
        if (value.Length > _chars.Length)
        {
            var grown = new char[Math.Max(value.Length, _chars.Length * 2)];
            value.CopyTo(grown);
            _chars = grown;
        }
        else value.CopyTo(_chars);
        _length = value.Length;
        _fromString = false;
        _string = null;
        _version++;
    }

    /// <summary>Moves whenever the characters or <see cref="richText"/> change; the parse and the layout follow it.</summary>
    internal int version => _version;

    public bool richText
    {
        get => _richText;
        set
        {
            if (_richText == value) return;
            _richText = value;
            _version++;
        }
    }

    public float fontSize { get; set; } = 28f;
    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;
    /// <summary>Multiplies the distance from one line to the next.</summary>
    public float lineSpacing { get; set; } = 1f;
    public HorizontalWrapMode horizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow { get; set; } = VerticalWrapMode.Overflow;
    public bool resizeTextForBestFit { get; set; }
    public float resizeTextMinSize { get; set; } = 10f;

    /// <summary>A drop shadow under every run; clear (the default) draws none.</summary>
    public Color shadowColor { get; set; } = Color.clear;
    /// <summary>Shadow offset in canvas units (y up: negative is below).</summary>
    public Vec2 shadowOffset { get; set; } = new(2f, -2f);

    /// <summary>An outline all round every run, <see cref="outlineWidth"/> canvas units wide; clear (the default) draws none.</summary>
    public Color outlineColor { get; set; } = Color.clear;
    public float outlineWidth { get; set; } = 2f;

    /// <summary>Draws every run in the bold face (as a &lt;b&gt; tag would).</summary>
    public bool bold { get; set; }

    public float alpha
    {
        get => color.a;
        set => color = color.WithAlpha(value);
    }

    public Text() { raycastTarget = false; }

    /// <summary>The styled runs of the current text.</summary>
    public IReadOnlyList<TextRun> runs
    {
        get
        {
            EnsureParsed();
            return _runs;
        }
    }

    /// <summary>The width the text takes without wrapping, in canvas units.</summary>
    public float preferredWidth => Measure(float.PositiveInfinity).X;

    /// <summary>The height the text takes when wrapped at the current width.</summary>
    public float preferredHeight => Measure(rectTransform.rect.width).Y;

    private Vec2 Measure(float width)
    {
        EnsureParsed();
        var probe = _probe ??= new TextLayout();
        bool wrap = horizontalOverflow == HorizontalWrapMode.Wrap && !float.IsInfinity(width);
        probe.Build(_runs, fontSize, 1f, lineSpacing, wrap, width, UIDrawContext.CurrentFonts);
        return new Vec2(probe.width, probe.height);
    }

    internal bool caretVisible;

    private void EnsureParsed()
    {
        if (_parsedVersion == _version) return;
        RichTextParser.Parse(chars, _runs, ref _plain, _richText);
        _parsedVersion = _version;
    }

    /// <summary>The layout for a rectangle and font, rebuilt only when something it depends on changed.</summary>
    internal TextLayout GetLayout(in Rect r, IFontMetrics fonts)
    {
        EnsureParsed();
        var key = new LayoutKey(_version, r.width, r.height, fontSize, lineSpacing, alignment, horizontalOverflow,
            verticalOverflow, resizeTextForBestFit, resizeTextMinSize, fonts);
        if (key == _laidOut) return _layout;
        _laidOut = key;
        bool wrap = horizontalOverflow == HorizontalWrapMode.Wrap;
        _layout.Build(_runs, fontSize, 1f, lineSpacing, wrap, r.width, fonts);
        if (resizeTextForBestFit && fontSize > 0f)
        {
            float size = fontSize;
            while (size > resizeTextMinSize && (_layout.height > r.height + 0.01f || (!wrap && _layout.width > r.width + 0.01f)))
            {
                size = MathF.Max(resizeTextMinSize, size - 1f);
                _layout.Build(_runs, fontSize, size / fontSize, lineSpacing, wrap, r.width, fonts);
            }
        }
        if (verticalOverflow == VerticalWrapMode.Truncate) Truncate(r.height);
        _layout.Align(alignment, r.width, r.height);
        return _layout;
    }

    private void Truncate(float boxHeight)
    {
        var lines = _layout.lines;
        int keep = lines.Count;
        while (keep > 1 && lines[keep - 1].y + lines[keep - 1].height > boxHeight + 0.01f) keep--;
        if (keep == lines.Count) return;
        int pieceEnd = lines[keep - 1].first + lines[keep - 1].count;
        _layout.pieces.RemoveRange(pieceEnd, _layout.pieces.Count - pieceEnd);
        lines.RemoveRange(keep, lines.Count - keep);
        _layout.height = lines[keep - 1].y + lines[keep - 1].height;
    }

    protected internal override void OnDraw(UIDrawContext ctx) => ctx.DrawText(this);
}
