using System.Numerics;

namespace Engine.RaylibHost;

/// <summary>
/// The run of cached images a frame starts with (a backdrop's layers), told apart frame to frame. Layers that move
/// at different speeds each blend a screen's worth of pixels over the ones below; while they hold still, one opaque
/// copy of what they painted shows the same pixels at a fraction of that cost on a software GL.
/// </summary>
public sealed class StillBackdrop
{
    /// <summary>A longer run is drawn as it comes.</summary>
    public const int MaxCommands = 16;

    /// <summary>What a frame does with its run.</summary>
    public enum Use
    {
        /// <summary>No run, or it moved since the last frame: draw the commands as they come.</summary>
        Direct,
        /// <summary>Held still for a frame: draw it into the copy, then show the copy.</summary>
        Capture,
        /// <summary>The copy shows it: draw the copy only.</summary>
        Kept,
    }

    private struct Part
    {
        public DrawCommandKind kind;
        public BitmapCache? image;
        public int version;
        public Vector2 a, c; // the quad's first and third corner on the screen
        public Engine.Color ta, tc; // and their atlas texels
        public bool opaque, clip;
        public RectI rect;

        public readonly bool Same(in Part o) =>
            kind == o.kind && ReferenceEquals(image, o.image) && version == o.version && a == o.a && c == o.c && ta == o.ta && tc == o.tc
            && opaque == o.opaque && clip == o.clip && rect == o.rect;
    }

    private readonly Part[] _now = new Part[MaxCommands], _last = new Part[MaxCommands], _kept = new Part[MaxCommands];
    private int _nowCount, _lastCount, _keptCount;
    private (int w, int h, uint atlas, Engine.Color cleared) _nowScreen, _lastScreen, _keptScreen;

    /// <summary>Commands [0, <see cref="End"/>) are this frame's run (0: none).</summary>
    public int End { get; private set; }

    /// <summary>Whether a scissor is on after the run, and which.</summary>
    public bool ClipAfter { get; private set; }
    public RectI ClipRectAfter { get; private set; }

    /// <summary>Frames shown from the copy, and copies drawn, since the start.</summary>
    public long KeptFrames { get; private set; }
    public long Captures { get; private set; }

    /// <summary>Forgets the copy (its target was lost or remade).</summary>
    public void Forget() => _keptCount = 0;

    /// <summary>
    /// Finds the frame's leading run: scissor and image commands, ending with the last image before anything else,
    /// at least two images, each in the atlas (<paramref name="inAtlas"/>). Decides what to do with it. The copy starts
    /// from <paramref name="cleared"/>, the screen's clear colour, so another clear colour needs another copy.
    /// </summary>
    public Use Decide(DrawList list, Func<BitmapCache, bool> inAtlas, int screenWidth, int screenHeight, uint atlas, Engine.Color cleared = default)
    {
        var commands = list.Commands;
        var v = list.Vertices;
        int n = 0, images = 0, end = 0;
        bool clip = false, clipAtEnd = false;
        RectI rect = default, rectAtEnd = default;
        for (int i = 0; i < commands.Length && i < MaxCommands; i++)
        {
            ref readonly var cmd = ref commands[i];
            ref var p = ref _now[n];
            p = default;
            p.kind = cmd.kind;
            if (cmd.kind == DrawCommandKind.Scissor)
            {
                clip = cmd.clip;
                rect = cmd.clip ? cmd.scissor : default;
                p.clip = clip;
                p.rect = rect;
                n++;
                continue;
            }
            if (cmd.kind != DrawCommandKind.Bitmap) break;
            var image = list.GetBitmap(cmd);
            if (!inAtlas(image) || cmd.color.a < 1f || cmd.fill.a > 0f) break; // (a fading image is not still)
            p.image = image;
            p.version = image.version;
            p.a = v[cmd.start].position;
            p.c = v[cmd.start + 2].position;
            p.ta = v[cmd.start].color;
            p.tc = v[cmd.start + 2].color;
            p.opaque = cmd.opaque;
            n++;
            images++;
            end = n;
            clipAtEnd = clip;
            rectAtEnd = rect;
        }
        _nowCount = images >= 2 ? end : 0;
        _nowScreen = (screenWidth, screenHeight, atlas, cleared);
        End = _nowCount;
        ClipAfter = clipAtEnd;
        ClipRectAfter = rectAtEnd;

        var use = Use.Direct;
        if (_nowCount > 0)
        {
            if (Same(_now, _nowCount, _nowScreen, _kept, _keptCount, _keptScreen)) use = Use.Kept;
            else if (Same(_now, _nowCount, _nowScreen, _last, _lastCount, _lastScreen)) use = Use.Capture;
        }
        Array.Copy(_now, _last, _nowCount);
        Array.Clear(_last, _nowCount, MaxCommands - _nowCount); // no image kept alive by a stale entry
        _lastCount = _nowCount;
        _lastScreen = _nowScreen;
        if (use == Use.Kept) KeptFrames++;
        return use;
    }

    /// <summary>The run of this frame is now in the copy.</summary>
    public void Captured()
    {
        Array.Copy(_now, _kept, _nowCount);
        Array.Clear(_kept, _nowCount, MaxCommands - _nowCount);
        _keptCount = _nowCount;
        _keptScreen = _nowScreen;
        Captures++;
    }

    private static bool Same(Part[] a, int an, (int, int, uint, Engine.Color) sa, Part[] b, int bn, (int, int, uint, Engine.Color) sb)
    {
        if (an == 0 || an != bn || sa != sb) return false;
        for (int i = 0; i < an; i++)
            if (!a[i].Same(b[i])) return false;
        return true;
    }
}
