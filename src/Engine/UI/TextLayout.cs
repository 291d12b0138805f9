namespace Engine;

/// <summary>
/// Rich-text runs broken into lines that fit a width and placed inside a rectangle. Positions are canvas
/// units from the rectangle's top-left corner with y growing downwards. Built only when the text, the
/// rectangle, the style or the font changes; drawing just walks the pieces.
/// </summary>
internal sealed class TextLayout
{
    internal struct Piece
    {
        /// <summary>A slice of the run's characters (valid until the runs are parsed again).</summary>
        public ReadOnlyMemory<char> chars;
        public float x, y, width, size;
        public Color color;
        public bool hasColor, bold;
    }

    internal struct Line
    {
        public int first, count;
        public float x, y, width, height;
    }

    // Roughly where the baseline sits in a line box: lets runs of different sizes share one baseline.
    private const float Ascent = 0.8f;

    internal readonly List<Piece> pieces = new(8);
    internal readonly List<Line> lines = new(4);
    internal float width, height;

    private IFontMetrics _m = null!;
    private float _scale, _defaultSize, _wrapWidth;
    private int _lineFirst;
    private float _curX, _lineHeight;
    private bool _wrap;
    private int _pendIndex = -1; // which run the pending piece comes from; -1: none
    private int _pendStart, _pendEnd;
    private float _pendX, _pendSize;
    private TextRun _pendRun;

    /// <summary>Lays the runs out; <paramref name="sizeScale"/> shrinks every size (best fit).</summary>
    internal void Build(List<TextRun> runs, float fontSize, float sizeScale, float lineSpacing, bool wrap, float wrapWidth, IFontMetrics metrics)
    {
        pieces.Clear();
        lines.Clear();
        _m = metrics;
        _scale = sizeScale;
        _defaultSize = fontSize * sizeScale;
        _wrap = wrap && wrapWidth > 0f;
        _wrapWidth = wrapWidth;
        _lineWrapped = false;
        _pendIndex = -1;
        StartLine();

        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            if (run.isLineBreak) { EndLine(); continue; }
            float size = run.size > 0f ? run.size * _scale : _defaultSize;
            var text = run.chars.Span;
            int i = 0;
            while (i < text.Length)
            {
                bool space = text[i] == ' ';
                int j = i;
                while (j < text.Length && (text[j] == ' ') == space) j++;
                if (space)
                {
                    // Spaces that a wrap pushed to the start of a line are dropped.
                    if (!(_curX == 0f && _lineWrapped)) Append(r, run, i, j, size);
                    i = j;
                    continue;
                }
                float w = Width(text.Slice(i, j - i), size);
                if (_wrap && _curX > 0f && _curX + w > _wrapWidth)
                {
                    EndLine(wrapped: true);
                }
                if (_wrap && w > _wrapWidth)
                {
                    // A word longer than the whole line is cut where it overflows.
                    int k = i + 1;
                    while (k < j && _curX + Width(text.Slice(i, k + 1 - i), size) <= _wrapWidth) k++;
                    Append(r, run, i, k, size);
                    if (k < j) EndLine(wrapped: true);
                    i = k;
                    continue;
                }
                Append(r, run, i, j, size);
                i = j;
            }
            FlushPending(trimEnd: false);
        }
        EndLine();
        Finish(lineSpacing);
    }

    private bool _lineWrapped;

    private float Width(ReadOnlySpan<char> s, float size) => _m.Measure(s, size).X;

    private void StartLine()
    {
        _lineFirst = pieces.Count;
        _curX = 0f;
        _lineHeight = 0f;
    }

    private void Append(int runIndex, in TextRun run, int start, int end, float size)
    {
        // Stretches of one run that follow each other (a word and its spaces) make one piece.
        if (_pendIndex == runIndex && _pendEnd == start)
        {
            _pendEnd = end;
        }
        else
        {
            FlushPending(trimEnd: false);
            _pendIndex = runIndex;
            _pendStart = start;
            _pendEnd = end;
            _pendX = _curX;
            _pendSize = size;
            _pendRun = run;
        }
        _curX = _pendX + Width(_pendRun.chars.Span.Slice(_pendStart, _pendEnd - _pendStart), size);
        _lineHeight = MathF.Max(_lineHeight, _m.LineHeight(size));
    }

    private void FlushPending(bool trimEnd)
    {
        if (_pendIndex < 0) return;
        var text = _pendRun.chars.Span;
        int end = _pendEnd;
        if (trimEnd) while (end > _pendStart && text[end - 1] == ' ') end--;
        if (end > _pendStart)
        {
            var piece = _pendRun.chars.Slice(_pendStart, end - _pendStart);
            pieces.Add(new Piece
            {
                chars = piece, x = _pendX, width = Width(piece.Span, _pendSize), size = _pendSize,
                color = _pendRun.color, hasColor = _pendRun.hasColor, bold = _pendRun.bold,
            });
        }
        _pendIndex = -1;
    }

    private void EndLine(bool wrapped = false)
    {
        FlushPending(trimEnd: true);
        float w = 0f;
        for (int i = _lineFirst; i < pieces.Count; i++) w = MathF.Max(w, pieces[i].x + pieces[i].width);
        float h = _lineHeight > 0f ? _lineHeight : _m.LineHeight(_defaultSize);
        lines.Add(new Line { first = _lineFirst, count = pieces.Count - _lineFirst, width = w, height = h });
        StartLine();
        _lineWrapped = wrapped;
    }

    private void Finish(float lineSpacing)
    {
        float y = 0f;
        width = 0f;
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            line.y = y;
            lines[l] = line;
            for (int i = line.first; i < line.first + line.count; i++)
            {
                var p = pieces[i];
                p.y = y + (line.height - _m.LineHeight(p.size)) * Ascent;
                pieces[i] = p;
            }
            width = MathF.Max(width, line.width);
            y += l == lines.Count - 1 ? line.height : line.height * lineSpacing;
        }
        height = y;
    }

    /// <summary>Moves lines and pieces into place inside a box of the given size.</summary>
    internal void Align(TextAnchor anchor, float boxWidth, float boxHeight)
    {
        int a = (int)anchor;
        float hx = (a % 3) * 0.5f, vy = (a / 3) * 0.5f;
        float dy = (boxHeight - height) * vy;
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            float dx = (boxWidth - line.width) * hx;
            line.x += dx;
            line.y += dy;
            lines[l] = line;
            for (int i = line.first; i < line.first + line.count; i++)
            {
                var p = pieces[i];
                p.x += dx;
                p.y += dy;
                pieces[i] = p;
            }
        }
    }
}
