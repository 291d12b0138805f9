/*
 * Checks when StillBackdrop lets a frame's leading images be shown from a kept copy. Decide is
 * asked once a frame with the frame's draw list and answers Direct (draw the images), Capture
 * (draw them and keep a copy) or Kept (show the copy); after a Capture the caller reports back
 * with Captured. The cases spell out frames as words, which the test turns into draw lists and
 * plays through one StillBackdrop in order. A second test looks at where the run of images ends
 * and which scissor is left on there.
 */
using Engine;
using Engine.RaylibHost;
using Use = Engine.RaylibHost.StillBackdrop.Use;

namespace vexmoor.Tests;

/// <summary>When the host may show a frame's leading images from the copy it kept of them.</summary>
public sealed class StillBackdropTests
{
    /// <summary>
    /// Shared by the cases and told apart by identity, not by content. Redraw changes Hills for
    /// good, which does no harm to later cases, as each starts with a new StillBackdrop.
    /// </summary>
    private static readonly BitmapCache Sky = new(), Hills = new(), Ground = new();

    /// <summary>Frames as lists of steps: "sky@x" an image at x, "clip" / "noclip" a scissor, "shape" triangles, "text".</summary>
    public static TheoryData<string, string[], string> Cases => new()
    {
        { "held still", ["sky@0 hills@0 ground@0", "sky@0 hills@0 ground@0", "sky@0 hills@0 ground@0", "sky@0 hills@0 ground@0"], "Direct Capture Kept Kept" },
        { "one layer moves", ["sky@0 hills@0", "sky@0 hills@0", "sky@0 hills@3", "sky@0 hills@3", "sky@0 hills@3"], "Direct Capture Direct Capture Kept" },
        { "moves back where it was kept", ["sky@0 hills@0", "sky@0 hills@0", "sky@0 hills@3", "sky@0 hills@0"], "Direct Capture Direct Kept" },
        { "moving every frame", ["sky@0 hills@0", "sky@1 hills@1", "sky@2 hills@2"], "Direct Direct Direct" },
        { "a single image", ["sky@0 shape", "sky@0 shape", "sky@0 shape"], "Direct Direct Direct" },
        { "triangles first", ["shape sky@0 hills@0", "shape sky@0 hills@0", "shape sky@0 hills@0"], "Direct Direct Direct" },
        { "what follows the run does not matter", ["sky@0 hills@0 shape", "sky@0 hills@0 text", "sky@0 hills@0 ground@0", "sky@0 hills@0 shape"], "Direct Capture Direct Kept" },
        { "a scissor changes the run", ["clip sky@0 noclip hills@0", "clip sky@0 noclip hills@0", "sky@0 hills@0", "clip sky@0 noclip hills@0"], "Direct Capture Direct Kept" },
        { "another image in the same place", ["sky@0 hills@0", "sky@0 hills@0", "sky@0 ground@0"], "Direct Capture Direct" },
        { "a redrawn image", ["sky@0 hills@0", "sky@0 hills@0", "sky@0 redraw hills@0", "sky@0 hills@0"], "Direct Capture Direct Capture" },
        { "screen resized", ["sky@0 hills@0", "sky@0 hills@0", "resize sky@0 hills@0", "resize sky@0 hills@0"], "Direct Capture Direct Capture" },
        { "a fading image ends the run", ["sky@0 hills@0", "sky@0 hills@0", "sky@0 fade hills@0", "sky@0 fade hills@0"], "Direct Capture Direct Direct" },
        { "another clear colour", ["sky@0 hills@0", "sky@0 hills@0", "dusk sky@0 hills@0", "dusk sky@0 hills@0"], "Direct Capture Direct Capture" },
        { "an image not in the atlas ends the run", ["sky@0 hills@0 lost@0", "sky@0 hills@0 lost@0", "sky@0 hills@0 lost@0"], "Direct Capture Kept" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_run_of_images_is_kept_once_it_held_still_for_a_frame_and_shown_from_the_copy_while_it_holds(string name, string[] frames, string expected)
    {
        // One instance for all frames of a case, since each answer depends on the frames before.
        // In "moves back where it was kept" the second frame equals the first and is captured, the
        // third differs and is drawn directly, and the fourth matches the copy again and is Kept
        // at once, without a second still frame.
        var still = new StillBackdrop();
        var lost = new BitmapCache();
        var uses = new List<string>();
        foreach (var frame in frames)
        {
            // List, width, fade and clear colour start afresh in each frame, so a frame that is to
            // stay resized or dusky has to repeat the word.
            var list = new DrawList();
            int width = 1280;
            float fade = 1f;
            var cleared = Color.black;
            foreach (var step in frame.Split(' '))
            {
                var at = step.Split('@');
                switch (at[0])
                {
                    case "clip": list.PushScissor(new RectI(0, 0, 1280, 400)); break;
                    case "noclip": list.PopScissor(); break;
                    case "shape": list.AddRect(new Rect(0, 0, 10, 10), Color.white); break;
                    case "text": list.AddText("x", Vec2.Zero, 10f, Color.white); break;
                    // Width and clear colour are only handed to Decide after the loop, so these
                    // words count for the whole frame wherever they stand in it.
                    case "resize": width = 1000; break;
                    // Takes effect at once, before the next image is added. Hills keeps its place
                    // but not its content, so the copy no longer holds: Direct, then Capture
                    // again.
                    case "redraw": Redraw(Hills); break;
                    // Applies to the next image only; the fade goes back to 1 once that image is
                    // added.
                    case "fade": fade = 0.5f; break;
                    case "dusk": cleared = Color.blue; break;
                    // Any other word is an image with its x after the "@". A word that is not sky,
                    // hills or ground becomes the lost image, so a misspelt name would too.
                    default:
                        var image = at[0] switch { "sky" => Sky, "hills" => Hills, "ground" => Ground, _ => lost };
                        list.AddBitmap(image, System.Numerics.Matrix3x2.CreateTranslation(float.Parse(at[1], System.Globalization.CultureInfo.InvariantCulture), 0f), fade);
                        fade = 1f;
                        break;
                }
            }
            // The predicate says which images are in the atlas. It refuses only the lost one, so a
            // run of sky, hills and lost ends after hills and can still be kept.
            var use = still.Decide(list, c => !ReferenceEquals(c, lost), width, 720, 1, cleared);
            // Does the host's part: the copy is reported as made before the next frame is decided.
            if (use == Use.Capture) still.Captured();
            uses.Add(use.ToString());
        }
        Assert.True(string.Join(' ', uses) == expected, $"{name}: {string.Join(' ', uses)}");
    }

    [Fact]
    public void The_run_ends_at_its_last_image_and_says_which_scissor_is_on_after_it()
    {
        var still = new StillBackdrop();
        var list = new DrawList();
        list.PushScissor(new RectI(0, 0, 1280, 463));
        list.AddBitmap(Sky, Vec2.Zero);
        list.PopScissor();
        // Another scissor than the first, so the test can tell which of the two is reported after
        // the run.
        list.PushScissor(new RectI(0, 0, 1280, 500));
        list.AddBitmap(Hills, Vec2.Zero);
        list.PopScissor(); // after the run: the host draws it as it comes
        list.AddRect(new Rect(0, 0, 10, 10), Color.white);
        still.Decide(list, _ => true, 1280, 720, 1);
        // End is the index of the first command after the run. Commands 0 to 3 are scissor, Sky,
        // scissor and Hills: the pop and push between the images, with nothing drawn between them,
        // make one command.
        Assert.Equal(4, still.End);
        Assert.Equal(DrawCommandKind.Scissor, list.Commands[still.End].kind);
        // The pop comes after the run, so the second scissor is still on at End. A host that shows
        // the copy skips the commands that set it and has to set it from here.
        Assert.True(still.ClipAfter);
        Assert.Equal(new RectI(0, 0, 1280, 500), still.ClipRectAfter);
    }

    private static void Redraw(BitmapCache cache)
    {
        var picture = new VectorPicture().Add(VectorShape.Circle(Vec2.Zero, 1f, Color.white));
        // A list of its own, so redrawing adds no command to the frame being tested.
        var target = new DrawList();
        var at = System.Numerics.Matrix3x2.CreateScale(10f);
        cache.Draw(target, picture, at, default, 100, 100);
        // The picture, matrix and size are the same in all the draws, so it is this call that
        // makes the later ones count as a redraw.
        cache.Invalidate();
        cache.Draw(target, picture, at, default, 100, 100);
        cache.Draw(target, picture, at, default, 100, 100);
    }
}
