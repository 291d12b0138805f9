/*
 * Shows one skeleton animation in a gallery frame and lets the player switch its clips. Build is
 * the way in: it picks a file, creates a separate object carrying both the SkeletonAnimation and
 * this follower, then adds the clip buttons to the frame. The buttons are children of the frame,
 * but the skeleton stands in the world, so LateUpdate keeps moving it to the matching world
 * position. A text label replaces the buttons when no file or no data is found.
 */
using Engine;

namespace vexmoor;

/// <summary>
/// The gallery's skeleton corner: the first skeleton file found in the assets (the hero when there is
/// one) stands on the stage frame, with a button for each of its clips. Without skeleton files it says so.
/// </summary>
public sealed class GallerySkeleton : Component
{
    /// <summary>
    /// Three buttons a row make this two rows at most, and the height offset in LateUpdate relies
    /// on that; change them together.
    /// </summary>
    private const int MaxClipButtons = 6;

    private RectTransform? _frame;
    private Canvas? _canvas;

    public SkeletonAnimation? skeleton { get; private set; }

    internal static void Build(Image frame, string noneText)
    {
        var rt = frame.rectTransform;
        float w = rt.sizeDelta.X - 2f * UiKit.Padding;
        string? file = FindSkeletonFile();
        if (file == null)
        {
            UiKit.Widgets.Text(frame.transform, "None", noneText, Vec2.Zero, new Vec2(w, 40f), UiKit.SmallSize, TextAnchor.MiddleCenter, UiKit.TextDim);
            return;
        }
        string name = Path.GetFileNameWithoutExtension(file);
        var go = new GameObject("Gallery Skeleton");
        var anim = go.AddComponent<SkeletonAnimation>();
        anim.sortingLayerName = "Unit";
        // The name selects the data, so it is set before skeletonData is read below.
        anim.skeletonDataName = name;
        var follower = go.AddComponent<GallerySkeleton>();
        follower._frame = rt;
        follower._canvas = frame.canvas;
        follower.skeleton = anim;
        if (anim.skeletonData is not { } data)
        {
            UiKit.Widgets.Text(frame.transform, "None", name + ": ?", Vec2.Zero, new Vec2(w, 40f), UiKit.SmallSize, TextAnchor.MiddleCenter, UiKit.ButtonRed);
            return;
        }
        var clips = new List<string>(data.Clips.Keys);
        clips.Sort(StringComparer.Ordinal);
        if (clips.Count > 0) anim.SetAnimation(clips[0], true);
        int n = Math.Min(MaxClipButtons, clips.Count);
        // Kept at 1 or more, so the width division below never divides by zero when there are no
        // clips.
        int perRow = Math.Min(3, Math.Max(1, n));
        float bw = (w - (perRow - 1) * 6f) / perRow;
        float bottom = -rt.sizeDelta.Y * 0.5f + 14f;
        for (int i = 0; i < n; i++)
        {
            int row = i / perRow, col = i % perRow;
            // Rows fill downwards and the last one sits lowest: with 5 clips, row 0 is 46 units
            // above row 1.
            var pos = new Vec2(-w * 0.5f + bw * 0.5f + col * (bw + 6f), bottom + 20f + (((n - 1) / perRow) - row) * 46f);
            // A copy per pass: the listener runs later, when the shared loop variable i has
            // already reached n.
            string clip = clips[i];
            var b = UiKit.Widgets.Button(frame.transform, clip, clip, pos, new Vec2(bw, 40f), UiBuilder.ButtonKind.Primary, 17f);
            b.onClick.AddListener(() => anim.SetAnimation(clip, true));
        }
    }

    private static string? FindSkeletonFile()
    {
        var dir = Path.Combine(EngineContext.Current.Options.AssetsDir, "skeletons");
        if (!Directory.Exists(dir)) return null;
        var files = Directory.GetFiles(dir, "*.json");
        if (files.Length == 0) return null;
        // GetFiles promises no order; sorting keeps the fallback choice the same on every run.
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var f in files)
            if (Path.GetFileNameWithoutExtension(f).Equals("hero", StringComparison.OrdinalIgnoreCase)) return f;
        return files[0];
    }

    protected override void LateUpdate()
    {
        // Stand on the frame's middle, above the clip buttons, wherever the window puts it.
        _canvas ??= _frame?.canvas;
        if (_frame is not { IsAlive: true } f || _canvas is not { IsAlive: true } c || Camera.main is not { } cam) return;
        // Two button rows reach 14 + 20 + 46 + 20 = 100 units above the frame's bottom edge, so
        // 112 leaves 12 to spare.
        var local = new Vec2(40f, -f.rect.height * 0.5f + 112f);
        var canvasPoint = System.Numerics.Vector2.Transform(local, f.localToCanvasMatrix);
        var world = RectTransformUtility.CanvasToWorld(cam, canvasPoint, c);
        transform.position = new Vec3(world.X, world.Y, 0f);
    }
}
