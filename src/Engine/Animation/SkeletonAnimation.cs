using System.Numerics;

namespace Engine;

/// <summary>
/// Plays and draws a skeleton. Each Update advances <see cref="state"/> by the scaled frame time ×
/// <see cref="timeScale"/> (so the game's pause, time scale 0, stops it), fires its events and completions, and
/// poses the bones; drawing goes through the render system like any renderer: bones' matrices × the transform
/// (a negative x scale mirrors), tint × <see cref="Skeleton.color"/> × slot colour, and the property block's
/// fill over everything. Without data (a missing or malformed file) it shows nothing and plays nothing.
/// </summary>
public sealed class SkeletonAnimation : Renderer
{
    private string? _dataName;
    private Skeleton? _skeleton;
    private readonly AnimationState _state = new();
    private HashSet<string>? _warnedBones;
    private int _posedSerial = -1;
    // Where nothing is drawn (headless) the pose is worked out only when something reads it: a pose depends
    // only on the clip and its time, so a late one is the same as one made at every Update.
    private bool _poseDue;
    private readonly RenderSystem _render;
    // Per slot, the look drawn last frame, where the host keeps images: a look new this frame is drawn directly.
    private Look[]? _looks;
    private CarriedImages? _carried;

    private struct Look
    {
        public VectorPicture? picture;
        public PaintStyle style;
        public float x, y, skew; // lengths of the part's screen axes and their skew
    }

    public SkeletonAnimation() => _render = _context.GetSystem<RenderSystem>();

    /// <summary>Playback speed of this component (multiplies the state's and the entry's).</summary>
    public float timeScale { get; set; } = 1f;

    /// <summary>Mirrors the skeleton about its origin, on top of the transform.</summary>
    public bool flipX { get; set; }

    /// <summary>The skin applied whenever data is set; "default" when empty.</summary>
    public string initialSkinName { get; set; } = "";

    /// <summary>The clip started (looping) whenever data is set; none when empty.</summary>
    public string startingAnimation { get; set; } = "";
    public bool startingLoop { get; set; } = true;

    /// <summary>The name the data was loaded under; setting it loads through <see cref="SkeletonDataLibrary"/>.</summary>
    public string? skeletonDataName
    {
        get => _dataName;
        set
        {
            _dataName = value;
            SetSkeletonData(string.IsNullOrEmpty(value) ? null : _context.GetSystem<SkeletonDataLibrary>().Get(value));
        }
    }

    public SkeletonData? skeletonData => _skeleton?.Data;

    /// <summary>The posed instance; null while there is no data.</summary>
    public Skeleton? skeleton
    {
        get
        {
            if (_poseDue) Pose();
            return _skeleton;
        }
    }

    /// <summary>The player; it survives data changes, so callbacks stay connected (without data it plays nothing).</summary>
    public AnimationState state => _state;

    public bool valid => _skeleton != null;

    public string? currentAnimationName => _state.current?.animationName;

    /// <summary>Replaces the data: a fresh skeleton in its setup pose; the state stops its clip and keeps its callbacks.</summary>
    public void SetSkeletonData(SkeletonData? data)
    {
        _state.Data = data;
        if (data is null)
        {
            _skeleton = null;
            return;
        }
        _dataName ??= data.Name;
        _skeleton = new Skeleton(data);
        if (!string.IsNullOrEmpty(initialSkinName)) _skeleton.SetSkin(initialSkinName);
        if (!string.IsNullOrEmpty(startingAnimation)) _state.SetAnimation(startingAnimation, startingLoop);
        Pose();
        if (_render.DrawList.bitmapCaching) ReserveImages();
    }

    /// <summary>The parts' shared images get their records now, not in the frames the unit is first seen.</summary>
    private void ReserveImages()
    {
        var sk = _skeleton!;
        if (_looks is null || _looks.Length != sk.Slots.Length) _looks = new Look[sk.Slots.Length];
        var toScreen = _render.mainCamera?.worldToScreenMatrix ?? Matrix3x2.CreateScale(DefaultPixelsPerUnit, -DefaultPixelsPerUnit);
        _context.GetSystem<CarriedImages>().Reserve(sk, skeletonToWorld, toScreen, _render.DrawList.antiAlias);
    }

    private const float DefaultPixelsPerUnit = 96f;

    public bool HasAnimation(string name) => _skeleton?.Data.FindClip(name) != null;

    /// <summary>Length of the named clip in seconds; 0 when there is no such clip.</summary>
    public float GetAnimationDuration(string name) => _skeleton?.Data.FindClip(name)?.Duration ?? 0f;

    /// <summary>Starts a clip on the state and poses it at once (so a query in the same frame sees it).</summary>
    public TrackEntry? SetAnimation(string name, bool loop)
    {
        var e = _state.SetAnimation(name, loop);
        PoseOrDefer();
        return e;
    }

    /// <summary>Skeleton space (feet at the origin, facing right) to world, with the flip and the transform.</summary>
    public Matrix3x2 skeletonToWorld
    {
        get
        {
            var m = transform.localToWorldMatrix;
            return flipX ? Matrix3x2.CreateScale(-1f, 1f) * m : m;
        }
    }

    /// <summary>World position of a bone's origin in the current pose; the object's position for an unknown bone (logged once).</summary>
    public Vec3 GetBoneWorldPosition(string boneName)
    {
        var p = transform.position;
        var bone = skeleton?.FindBone(boneName);
        if (bone is null)
        {
            if (_skeleton != null && (_warnedBones ??= new HashSet<string>(StringComparer.Ordinal)).Add(boneName))
                _context.Log.Warning($"Skeleton '{_skeleton.Data.Name}' on '{name}' has no bone '{boneName}'.");
            return p;
        }
        var w = Vector2.Transform(Vec2.Zero, bone.worldMatrix * skeletonToWorld);
        return new Vec3(w.X, w.Y, p.Z);
    }

    protected internal override void Update()
    {
        if (_skeleton is null) return;
        _state.Update(Time.deltaTime * timeScale);
        PoseOrDefer();
    }

    // A clip started by another component after this one's Update is posed before drawing.
    protected internal override void LateUpdate()
    {
        if (_skeleton != null && (_poseDue || _posedSerial != _state.Serial)) PoseOrDefer();
    }

    private void PoseOrDefer()
    {
        if (_render.DrawingEnabled) Pose();
        else _poseDue = _skeleton != null;
    }

    private void Pose()
    {
        _poseDue = false;
        if (_skeleton is null) return;
        _state.Apply(_skeleton);
        _skeleton.UpdateWorldTransform();
        _posedSerial = _state.Serial;
    }

    protected override void Draw(RenderContext rc)
    {
        if (_poseDue) Pose();
        var sk = _skeleton;
        if (sk is null) return;
        var toWorld = skeletonToWorld;
        var tint = sk.color;
        var slots = sk.Slots;
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            var att = slot.attachment;
            if (att is null) continue;
            var c = tint * slot.color;
            if (c.a <= 0f) continue;
            var m = slot.Bone.worldMatrix * toWorld;
            // A part outside the view costs its triangles all the same: a unit walking in, a boss's far wing.
            if (!rc.IsVisible(att.Bounds, m)) continue;
            // A part moves rigidly with its bone: as an image it costs one quad instead of all its shapes.
            if (!rc.drawList.bitmapCaching) rc.DrawPicture(att.Picture, m, c);
            else if (!DrawImage(rc, i, att.Picture, m, c)) DrawShapes(rc, att.Picture, m, c);
        }
    }

    /// <summary>
    /// A part that is not an image this frame, where parts are images: a translucent one is drawn opaque in a layer
    /// of its own and faded as one, as its image is, so it looks the same either way.
    /// </summary>
    private static void DrawShapes(RenderContext rc, VectorPicture picture, in Matrix3x2 localToWorld, Color c)
    {
        var style = rc.style.WithTint(c);
        float alpha = style.tint.a;
        var list = rc.drawList;
        if (alpha >= 1f || list.LayerDepth > 0 || list.ScissorDepth > 0)
        {
            list.AddPicture(picture, rc.ToScreen(localToWorld), style);
            return;
        }
        list.BeginLayer();
        list.AddPicture(picture, rc.ToScreen(localToWorld), new PaintStyle(style.tint.WithAlpha(1f), style.fillColor, style.fillAlpha, style.grey));
        list.EndLayer(alpha);
    }

    private bool DrawImage(RenderContext rc, int slot, VectorPicture picture, in Matrix3x2 localToWorld, Color c)
    {
        if (_looks is null || _looks.Length <= slot) _looks = new Look[_skeleton!.Slots.Length];
        var toScreen = rc.ToScreen(localToWorld);
        var style = rc.style.WithTint(c);
        var opaque = CarriedImages.Look(style); // a fade or a flash keeps the part's image
        ref var look = ref _looks[slot];
        float x = MathF.Sqrt(toScreen.M11 * toScreen.M11 + toScreen.M12 * toScreen.M12);
        float y = MathF.Sqrt(toScreen.M21 * toScreen.M21 + toScreen.M22 * toScreen.M22);
        float skew = x * y > 0f ? (toScreen.M11 * toScreen.M21 + toScreen.M12 * toScreen.M22) / (x * y) : 0f;
        bool held = ReferenceEquals(look.picture, picture) && BitmapCache.SameStyle(look.style, opaque)
            && Near(x, look.x) && Near(y, look.y) && MathF.Abs(skew - look.skew) <= Held;
        look = new Look { picture = picture, style = opaque, x = x, y = y, skew = skew };
        return (_carried ??= _context.GetSystem<CarriedImages>()).Draw(rc.drawList, picture, toScreen, style, held);
    }

    // A scale that moves by more than this from one frame to the next (a zoom, a squash) is drawn as shapes.
    private const float Held = 0.005f;

    private static bool Near(float a, float b) => MathF.Abs(a - b) <= Held * MathF.Max(a, b);
}
