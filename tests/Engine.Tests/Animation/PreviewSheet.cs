/*
 * Poses skeletons in a headless scene and renders them to one PNG through PreviewRaster. Write
 * makes a sheet with one row per skeleton, and WriteStrip spreads a single clip over a row of
 * frames. Both size the screen and camera from Height, put frozen copies in place with Place and
 * PoseAt, step the host once, build a frame and rasterise its draw list. Both add cameras and
 * objects to the host and leave them there, so each call expects a host of its own.
 */
namespace Engine.Tests.Animation;

/// <summary>Lays skeletons out one per row: clips at telling moments, the three skins, and a 40 px silhouette.</summary>
internal static class PreviewSheet
{
    private const float PixelsPerUnit = 90f;
    private const float CellWidth = 2.6f;

    public static void Write(HeadlessHost host, List<SkeletonData> skeletons, string path)
    {
        // The last number is read by PoseAt: 0.3 is a time in seconds, while -0.25 means three
        // quarters through the clip. An empty skin keeps the default one, and the empty clip of
        // the last column is filled in per skeleton by FirstExtra.
        var columns = new (string label, string clip, string skin, float at)[]
        {
            ("Idle", "Idle", "", 0.3f), ("Move", "Move", "", -0.25f), ("Attack@hit", "Attack", "", -1f), ("Attack end", "Attack", "", -0.999f),
            ("Stun", "Stun", "", 0.2f), ("Death", "Death", "", -0.32f), ("skin 02", "Idle", "02", 0f), ("skin 03", "Idle", "03", 0f),
            ("extra", "", "", 0f),
        };
        // A skeleton 3 units tall gets a row of 3.6 and cells 3.78 wide; a small one falls back to
        // 2.2 and 2.6.
        var rowHeights = skeletons.Select(d => MathF.Max(2.2f, Height(d) + 0.6f)).ToList();
        var cellWidths = rowHeights.Select(h => MathF.Max(CellWidth, h * 1.05f)).ToList();
        float totalH = rowHeights.Sum();
        // The widest cell counts for every column so that the longest row fits; the extra
        // CellWidth leaves room for the silhouette.
        float totalW = cellWidths.Max() * columns.Length + CellWidth + 0.6f;
        host.Context.Screen.width = (int)(totalW * PixelsPerUnit);
        host.Context.Screen.height = (int)(totalH * PixelsPerUnit);
        var cam = new GameObject("sheet cam").AddComponent<Camera>();
        cam.orthographicSize = totalH / 2f;
        // Centres the view on x 0..totalW and y -totalH..0, because rows are laid out downwards
        // from y = 0.
        cam.transform.position = new Vec3(totalW / 2f, -totalH / 2f, -10f);
        var ground = new GameObject("ground").AddComponent<ShapeRenderer>();
        ground.picture = new VectorPicture();

        float rowTop = 0f;
        for (int r = 0; r < skeletons.Count; r++)
        {
            var data = skeletons[r];
            float cw = cellWidths[r];
            float groundY = rowTop - rowHeights[r] + 0.3f;
            ground.picture.Add(VectorShape.Polygon([new(0, groundY), new(totalW, groundY), new(totalW, groundY - 0.04f), new(0, groundY - 0.04f)], Color.Hex("#3F6B5E")));
            for (int c = 0; c < columns.Length; c++)
            {
                var col = columns[c];
                string clip = col.clip;
                if (c == columns.Length - 1) clip = FirstExtra(data);
                // A clip the skeleton lacks leaves its cell blank; PoseAt relies on this check, as
                // it does not test for null.
                if (clip.Length == 0 || data.FindClip(clip) is null) continue;
                var anim = Place(data, new Vec3(0.6f + cw * c + cw * 0.35f, groundY, 0f), 1f);
                if (col.skin.Length > 0 && data.FindSkin(col.skin) is null) { EngineObject.Destroy(anim.gameObject); continue; }
                if (col.skin.Length > 0) anim.skeleton!.SetSkin(col.skin);
                PoseAt(anim, clip, col.at);
            }
            // silhouette 40 px tall, in black
            float h = Height(data);
            // 40 px at 90 px per unit is 0.444 units, so a skeleton 1.5 units tall is scaled by
            // about 0.296. The lower limit of 0.1 avoids dividing by zero when nothing rises above
            // the ground.
            var sil = Place(data, new Vec3(0.6f + cw * columns.Length + 0.8f, groundY, 0f), 40f / PixelsPerUnit / MathF.Max(h, 0.1f));
            sil.skeleton!.color = Color.black;
            PoseAt(sil, "Idle", 0f);
            rowTop -= rowHeights[r];
        }
        host.Step(); // destroy skipped cells
        var render = host.Context.GetSystem<RenderSystem>();
        render.BuildFrame();
        var raster = new PreviewRaster(host.Context.Screen.width, host.Context.Screen.height, Color.Hex("#24434A"));
        raster.Draw(render.DrawList);
        raster.SavePng(path);
    }

    /// <summary>One clip of one skeleton in <paramref name="frames"/> evenly spaced poses, from start to end.</summary>
    public static void WriteStrip(HeadlessHost host, SkeletonData data, string clip, int frames, string path)
    {
        float h = MathF.Max(Height(data), 1f);
        float cell = h * 0.9f + 0.6f;
        float totalW = cell * frames + 0.6f, totalH = h + 0.8f;
        host.Context.Screen.width = (int)(totalW * PixelsPerUnit);
        host.Context.Screen.height = (int)(totalH * PixelsPerUnit);
        var cam = new GameObject("strip cam").AddComponent<Camera>();
        cam.orthographicSize = totalH / 2f;
        cam.transform.position = new Vec3(totalW / 2f, totalH / 2f, -10f);
        var c = data.FindClip(clip);
        // An unknown clip returns before anything is saved, so the caller finds no new file.
        if (c is null) return;
        for (int i = 0; i < frames; i++)
        {
            var anim = Place(data, new Vec3(0.6f + cell * i + cell * 0.3f, 0.3f, 0f), 1f);
            // Dividing by frames - 1 puts the last pose exactly on the clip's end: with 10 frames,
            // i = 9 gives the full duration. The lower limit of 1 keeps a single frame from
            // dividing by zero.
            PoseAt(anim, clip, c.Duration * i / Math.Max(1, frames - 1));
        }
        host.Step();
        var render = host.Context.GetSystem<RenderSystem>();
        render.BuildFrame();
        var raster = new PreviewRaster(host.Context.Screen.width, host.Context.Screen.height, Color.Hex("#24434A"));
        raster.Draw(render.DrawList);
        raster.SavePng(path);
    }

    /// <summary>
    /// The order of the names is the priority: a skeleton with both Attack4 and Run shows Attack4.
    /// The empty result makes Write skip the cell.
    /// </summary>
    private static string FirstExtra(SkeletonData d)
    {
        foreach (var n in new[] { "Attack4", "MoveEnd", "Run", "MoveStart", "AttackAdd", "Happy" })
            if (d.FindClip(n) != null) return n;
        return "";
    }

    private static SkeletonAnimation Place(SkeletonData data, Vec3 at, float scale)
    {
        var anim = new GameObject(data.Name).AddComponent<SkeletonAnimation>();
        anim.transform.position = at;
        anim.transform.localScale = new Vec3(scale, scale, 1f);
        anim.SetSkeletonData(data);
        anim.timeScale = 0f; // frozen at the chosen pose
        return anim;
    }

    /// <summary>at ≥ 0: seconds; -1: the Attack_Start moment; other negatives: that fraction of the clip from its end.</summary>
    private static void PoseAt(SkeletonAnimation anim, string clip, float at)
    {
        var data = anim.skeletonData!;
        var c = data.FindClip(clip)!;
        float t = at;
        // Exactly -1 is a marker and must be tested before the other negatives, which would turn
        // it into time 0. Without the event, the middle of the clip is used.
        if (at == -1f)
        {
            int i = Array.IndexOf(c.EventNames, "Attack_Start");
            t = i >= 0 ? c.EventTimes[i] : c.Duration * 0.5f;
        }
        else if (at < 0f) t = c.Duration * (1f + at);
        // The clip has to be set before time is advanced, and the pose applied before world
        // matrices are computed from it. The time is capped at the clip's duration.
        anim.state.SetAnimation(clip, false);
        anim.state.Update(MathF.Min(t, c.Duration));
        anim.state.Apply(anim.skeleton!);
        anim.skeleton!.UpdateWorldTransform();
    }

    /// <summary>
    /// Measures the start of Idle on a skeleton of its own, without adding anything to the scene.
    /// The result is the height above y = 0 and is never negative, since top starts at 0.
    /// </summary>
    private static float Height(SkeletonData data)
    {
        var sk = new Skeleton(data);
        var st = new AnimationState(data);
        st.SetAnimation("Idle", true);
        st.Apply(sk);
        sk.UpdateWorldTransform();
        float top = 0f;
        foreach (var slot in sk.Slots)
        {
            if (slot.attachment is null) continue;
            foreach (var s in slot.attachment.Picture.shapes)
            {
                var b = s.bounds;
                // All four corners are transformed because a rotated bone can bring any of them to
                // the top.
                Span<Vec2> corners = [new(b.xMin, b.yMin), new(b.xMax, b.yMin), new(b.xMin, b.yMax), new(b.xMax, b.yMax)];
                foreach (var p in corners) top = MathF.Max(top, System.Numerics.Vector2.Transform(p, slot.Bone.worldMatrix).Y);
            }
        }
        return top;
    }
}
