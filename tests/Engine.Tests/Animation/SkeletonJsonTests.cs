/*
 * Covers how skeleton files fail: the parser's messages for malformed JSON, and what the library
 * and component do when a file is bad or missing. The theory calls SkeletonJson.Parse directly
 * with one broken text per case. The other test goes through real files in a temporary assets
 * folder, from the library's lookup and logging up to a component that has to stay empty without
 * throwing.
 */
namespace Engine.Tests.Animation;

public class SkeletonJsonTests
{
    /// <summary>
    /// A valid smallest bone, so that the rest of each text is the only thing at fault. It has to
    /// be a constant to be joined into attribute arguments.
    /// </summary>
    private const string Bone = """{ "name": "root" }""";

    // Each file is broken in one place; the error must name the file and the member path.
    [Theory]
    [InlineData("{ \"bones\": [", "Bad.json: not valid JSON")]
    [InlineData("[]", "Bad.json: (root): expected an object, found an array")]
    [InlineData("{ }", "Bad.json: bones: missing")]
    [InlineData("{ \"bones\": [ " + Bone + " ], \"animation\": { } }", "Bad.json: animation: unknown member")]
    [InlineData("{ \"bones\": [ { \"name\": \"root\", \"rotate\": 5 } ] }", "Bad.json: bones[0].rotate: unknown member")]
    [InlineData("{ \"bones\": [ " + Bone + ", { \"name\": \"arm\", \"parent\": \"leg\" } ] }", "Bad.json: bones[1].parent: unknown bone 'leg'")]
    [InlineData("{ \"bones\": [ { \"name\": \"root\", \"x\": \"1\" } ] }", "Bad.json: bones[0].x: expected a number, found a string")]
    [InlineData("{ \"bones\": [ " + Bone + " ], \"slots\": [ { \"name\": \"s\", \"bone\": \"root\", \"color\": \"red\" } ] }", "Bad.json: slots[0].color: 'red' is not a colour")]
    [InlineData("{ \"bones\": [ " + Bone + " ], \"slots\": [ { \"name\": \"s\", \"bone\": \"root\", \"attachment\": \"a\" } ] }", "Bad.json: slots[0].attachment: no skin has an attachment 'a'")]
    [InlineData("{ \"bones\": [ " + Bone + " ], \"slots\": [ { \"name\": \"s\", \"bone\": \"root\" } ], \"skins\": { \"default\": { \"s\": { \"a\": [ { \"type\": \"blob\", \"fill\": \"#FFFFFF\" } ] } } } }",
        "Bad.json: skins.default.s.a[0].type: unknown shape 'blob'")]
    [InlineData("{ \"bones\": [ " + Bone + " ], \"slots\": [ { \"name\": \"s\", \"bone\": \"root\" } ], \"skins\": { \"default\": { \"s\": { \"a\": [ { \"type\": \"polygon\", \"points\": [0, 0, 1], \"fill\": \"#FFFFFF\" } ] } } } }",
        "Bad.json: skins.default.s.a[0].points: expected x, y pairs")]
    [InlineData("{ \"bones\": [ " + Bone + " ], \"skins\": { \"02\": { \"recolor\": { \"#GG0000\": \"#000000\" } } } }", "Bad.json: skins.02.recolor.#GG0000: '#GG0000' is not a colour")]
    [InlineData("{ \"bones\": [ " + Bone + " ], \"animations\": { \"Walk\": { \"bones\": { \"root\": { \"rotate\": [ { \"time\": 0, \"value\": 0 }, { \"time\": \"x\", \"value\": 1 } ] } } } } }",
        "Bad.json: animations.Walk.bones.root.rotate[1].time: expected a number, found a string")]
    [InlineData("{ \"bones\": [ " + Bone + " ], \"animations\": { \"Walk\": { \"bones\": { \"root\": { \"rotate\": [ { \"time\": 0.5, \"value\": 0 }, { \"time\": 0.2, \"value\": 1 } ] } } } } }",
        "Bad.json: animations.Walk.bones.root.rotate[1].time: keys must be in time order")]
    [InlineData("{ \"bones\": [ " + Bone + " ], \"animations\": { \"Walk\": { \"bones\": { \"root\": { \"spin\": [ { \"value\": 0 } ] } } } } }",
        "Bad.json: animations.Walk.bones.root.spin: unknown timeline")]
    [InlineData("{ \"bones\": [ " + Bone + " ], \"animations\": { \"Walk\": { \"events\": [ { \"time\": 0.1 } ] } } }", "Bad.json: animations.Walk.events[0].name: missing")]
    [InlineData("{ \"bones\": [ " + Bone + " ], \"animations\": { \"Walk\": { \"duration\": 0.1, \"events\": [ { \"time\": 0.5, \"name\": \"x\" } ] } } }",
        "Bad.json: animations.Walk.duration: 0.1 is shorter than its last key at 0.5")]
    public void A_malformed_file_names_the_file_and_the_member(string json, string expected)
    {
        // The name "Bad" passed here becomes the "Bad.json" at the front of each message. Just the
        // start is compared, which leaves room for further detail, such as the JSON reader's own
        // words after "not valid JSON".
        var e = Assert.Throws<SkeletonDataException>(() => SkeletonJson.Parse(json, "Bad"));
        Assert.StartsWith(expected, e.Message);
    }

    [Fact]
    public void The_library_logs_a_bad_file_once_and_the_component_then_shows_and_plays_nothing()
    {
        // The unique folder name keeps simultaneous runs from sharing or deleting each other's
        // files.
        string assets = Path.Combine(Path.GetTempPath(), "vexmoor-skel-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(assets, "skeletons"));
        // One broken file and one good one, so the test can also show that a failure does not stop
        // other skeletons from loading.
        File.WriteAllText(Path.Combine(assets, "skeletons", "Bad.json"), "{ \"bones\": [ { \"name\": 3 } ] }");
        File.WriteAllText(Path.Combine(assets, "skeletons", "Arm.json"), SkeletonFixtures.Arm);
        try
        {
            // Declared inside the try block, so the host is disposed before the finally block
            // deletes the folder it reads from.
            using var host = HeadlessHost.Start(new HostOptions { Seed = 1, AssetsDir = assets });
            var lib = host.Context.GetSystem<SkeletonDataLibrary>();
            Assert.Null(lib.Get("Bad"));
            // The second request must return null again without a second error; Assert.Single
            // below fails if the message was logged twice.
            Assert.Null(lib.Get("Bad"));
            Assert.Single(host.Log.Errors, x => x.Message.Contains("skeletons/Bad.json: bones[0].name: expected a string, found a number", StringComparison.Ordinal));
            // A file that does not exist also gives null, but with a different message from one
            // that can't be parsed.
            Assert.Null(lib.Get("Missing"));
            Assert.True(host.Log.Contains("Skeleton 'Missing' could not be read", LogLevel.Error));
            // A loaded skeleton is cached: both calls must return the same object, not equal
            // copies.
            Assert.Same(lib.Get("Arm"), lib.Get("Arm"));

            var scene = DrawScene.Create(host);
            var anim = new GameObject("bad").AddComponent<SkeletonAnimation>();
            // The skeleton is set by name this time, so the component has to get it from the
            // library and cope with null.
            anim.skeletonDataName = "Bad";
            // With no data there is no clip to play, so null is returned instead of an exception.
            Assert.Null(anim.state.SetAnimation("Idle", true));
            // Runs a few frames to show that the component's updates also get by without a
            // skeleton.
            host.Step(3);
            Assert.False(anim.valid);
            // The scene holds nothing else to draw, so any vertex would have to come from the bad
            // skeleton.
            Assert.Equal(0, scene.Build());
            // Without a skeleton the bone lookup gives the object's own position, here the origin.
            Assert.Equal(Vec3.Zero, anim.GetBoneWorldPosition("root"));
        }
        finally
        {
            // Runs after a failed assertion too, so no test folder is left behind.
            Directory.Delete(assets, recursive: true);
        }
    }
}
