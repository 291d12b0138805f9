/*
 * Supplies one hand-written skeleton, as JSON text for tests that write it to disk and as parsed
 * data for those that spawn it directly. Its numbers are simple enough to work out poses by hand,
 * and the animation and JSON tests depend on them.
 */
namespace Engine.Tests.Animation;

/// <summary>Small skeleton files for the tests: an arm chain, two clips and three skins.</summary>
internal static class SkeletonFixtures
{
    /// <summary>
    /// In the setup pose, the 90° and -90° turns cancel out, which puts the tip at (0.5, 2).
    /// Rotation keys add to the setup angle, so -90 lays the upper bone flat and moves the tip to
    /// (1, 0.5). Skin 01 changes nothing, 02 maps one colour and 03 replaces the torso.
    /// </summary>
    public const string Arm = """
    {
      "bones": [
        { "name": "root" },
        { "name": "upper", "parent": "root", "y": 1, "rotation": 90, "length": 1 },
        { "name": "lower", "parent": "upper", "x": 1, "rotation": -90, "length": 0.5 },
        { "name": "tip", "parent": "lower", "x": 0.5 }
      ],
      "slots": [
        { "name": "body", "bone": "root", "attachment": "torso" },
        { "name": "hand", "bone": "tip", "attachment": "fist", "color": "#FFFFFF80" }
      ],
      "skins": {
        "default": {
          "body": { "torso": { "shapes": [
            { "type": "polygon", "points": [-0.2, 0, 0.2, 0, 0.2, 1, -0.2, 1], "fill": "#FF0000", "outline": "#15121C", "lineWidth": 0.05 }
          ] } },
          "hand": { "fist": [ { "type": "circle", "radius": 0.1, "fill": "#00FF00" } ] }
        },
        "01": {},
        "02": { "recolor": { "#FF0000": "#0000FF" } },
        "03": { "attachments": { "body": { "torso": [ { "type": "rect", "width": 0.4, "height": 1, "y": 0.5, "radius": 0.1, "fill": "#FFFF00" } ] } } }
      },
      "animations": {
        "Walk": {
          "duration": 1,
          "bones": { "upper": { "rotate": [ { "time": 0, "value": 0 }, { "time": 0.5, "value": -90 }, { "time": 1, "value": 0 } ] } },
          "events": [ { "time": 0, "name": "e0" }, { "time": 0.5, "name": "mid" }, { "time": 1, "name": "end" } ]
        },
        "Shot": {
          "duration": 1,
          "bones": { "upper": { "rotate": [ { "time": 0, "value": 0 }, { "time": 1, "value": -90 } ] } },
          "slots": { "hand": { "attachment": [ { "time": 0, "name": "fist" }, { "time": 0.75, "name": null } ] } },
          "events": [ { "time": 0, "name": "e0" }, { "time": 0.5, "name": "mid" }, { "time": 1, "name": "end" } ]
        },
        "Bend": {
          "bones": { "upper": { "rotate": [ { "time": 0, "value": -90 } ] } }
        }
      }
    }
    """;

    /// <summary>
    /// Parses the text again on every call.
    /// </summary>
    public static SkeletonData ArmData() => SkeletonJson.Parse(Arm, "Arm");
}
