/*
 * Checks the JSON definitions of sounds and music from both ends. The first half feeds malformed
 * text to the two parsers and expects a SoundDefinitionException that names the member at fault.
 * The second half parses good text, renders it with Synthesiser or Sequencer and measures the
 * samples by peak, RMS level, length and the zero crossings counted by Crossings. Sample positions
 * in these tests are worked out from times at 44100 frames a second.
 */
using Engine;

namespace Engine.Tests.Audio;

public class SoundDefinitionTests
{
    /// <summary>
    /// A single voice and not a whole sound: the cases below put it inside a "voices" array.
    /// </summary>
    private const string Tone = """{ "wave": "sine", "frequency": 440, "duration": 0.1 }""";

    /// <summary>
    /// Each row is the text, the path of the member to be named, and a piece of the message. Array
    /// places in a path count from 0, so the second voice is voices[1]. Errors about the whole
    /// text, such as an array at the top or a missing brace, have an empty path. In the "longer
    /// than" row the delay of 5 s and the duration of 29 s add up to 34 s, and the error falls on
    /// "voices", not on either number.
    /// </summary>
    public static TheoryData<string, string, string> SoundErrors => new()
    {
        { "{ \"voices\": [ { \"wave\": \"sinus\", \"frequency\": 440, \"duration\": 0.1 } ] }", "voices[0].wave", "unknown wave \"sinus\"" },
        { "{ \"volume\": 1 }", "voices", "is required" },
        { "{ \"voices\": [] }", "voices", "at least one voice" },
        { "{ \"voices\": [ { \"wave\": \"sine\", \"frequency\": 440, \"duration\": 0.1, \"envelope\": { \"atack\": 0.01 } } ] }", "voices[0].envelope.atack", "unknown member" },
        { "{ \"voices\": [ " + Tone + ", { \"wave\": \"saw\", \"frequency\": 440, \"duration\": 0.1, \"envelope\": { \"sustain\": 2 } } ] }", "voices[1].envelope.sustain", "out of range" },
        { "{ \"voices\": [ { \"wave\": \"square\", \"frequency\": \"high\", \"duration\": 0.1 } ] }", "voices[0].frequency", "expected a number, found a string" },
        { "{ \"voices\": [ { \"wave\": \"square\", \"frequency\": 440 } ] }", "voices[0].duration", "is required" },
        { "{ \"voices\": [ { \"wave\": \"triangle\", \"duration\": 0.1 } ] }", "voices[0].frequency", "is required" },
        { "{ \"voices\": [ { \"wave\": \"sine\", \"note\": \"H4\", \"duration\": 0.1 } ] }", "voices[0].note", "not a note name" },
        { "{ \"voices\": [ { \"wave\": \"sine\", \"frequency\": 440, \"duration\": 0.1, \"lowPassTo\": 200 } ] }", "voices[0].lowPassTo", "needs \"lowPass\"" },
        { "{ \"voices\": [ { \"wave\": \"sine\", \"frequency\": 440, \"duration\": 29, \"delay\": 5 } ] }", "voices", "longer than" },
        { "{ \"voices\": [ " + Tone + " ], \"voices\": [] }", "voices", "more than once" },
        { "[ 1, 2 ]", "", "expected an object, found an array" },
        { "{ \"voices\": [ " + Tone + " ", "", "not valid JSON at line 1" },
    };

    [Theory]
    [MemberData(nameof(SoundErrors))]
    public void Malformed_sounds_name_the_file_and_member(string json, string member, string problem)
    {
        var e = Assert.Throws<SoundDefinitionException>(() => SoundDefinitionParser.Parse("sounds/bad.sound.json", json));
        Assert.Equal(member, e.Member);
        Assert.Contains(problem, e.Message);
        // The first argument of Parse is used only to name the source in messages; the text itself
        // comes from the second, so no file is needed.
        Assert.StartsWith("sounds/bad.sound.json: ", e.Message);
    }

    /// <summary>
    /// Members without outer braces and with a comma at the end, so each use must add a further
    /// member after it.
    /// </summary>
    private const string Instruments = """
        "instruments": { "bass": { "voices": [ { "wave": "square" } ] } },
        "tracks": { "bass": { "instrument": "bass" } },
        """;

    /// <summary>
    /// Rows as in SoundErrors. Steps in a message count from 1, so "A2 . H3 ." fails at step 3,
    /// while places in a path count from 0, so the second name in the order is order[1]. In the "do
    /// not repeat evenly" row the bass has 3 steps against 4 for the kick. The row with an unknown
    /// "lead" track has uneven lengths too, but the unknown name is what gets reported.
    /// </summary>
    public static TheoryData<string, string, string> MusicErrors => new()
    {
        { "{ " + Instruments + " \"sections\": { \"A\": { \"bass\": \"A2 . H3 .\" } }, \"order\": [\"A\"] }", "sections.A.bass", "step 3: \"H3\" is not a note" },
        { "{ " + Instruments + " \"sections\": { \"A\": { \"bass\": \"- A2 . .\" } }, \"order\": [\"A\"] }", "sections.A.bass", "step 1: \"-\" holds a note" },
        { "{ " + Instruments + " \"sections\": { \"A\": { \"bass\": \"A2 . .\", \"lead\": \"A4 . . .\" } }, \"order\": [\"A\"] }", "sections.A.lead", "no track is named \"lead\"" },
        { "{ \"instruments\": { \"bass\": { \"voices\": [ { \"wave\": \"square\" } ] }, \"kick\": { \"voices\": [ { \"wave\": \"sine\", \"frequency\": 60 } ] } }, \"tracks\": { \"bass\": { \"instrument\": \"bass\" }, \"kick\": { \"instrument\": \"kick\" } }, \"sections\": { \"A\": { \"bass\": \"A2 . .\", \"kick\": \"x . . .\" } }, \"order\": [\"A\"] }", "sections.A.bass", "do not repeat evenly" },
        { "{ \"instruments\": { \"bass\": { \"voices\": [ { \"wave\": \"square\" } ] } }, \"tracks\": { \"bass\": { \"instrument\": \"organ\" } }, \"sections\": {}, \"order\": [] }", "tracks.bass.instrument", "no instrument is named \"organ\"" },
        { "{ " + Instruments + " \"sections\": { \"A\": { \"bass\": \"A2\" } }, \"order\": [\"A\", \"B\"] }", "order[1]", "no section is named \"B\"" },
        { "{ " + Instruments + " \"sections\": { \"A\": { \"bass\": \"A2:loud\" } }, \"order\": [\"A\"] }", "sections.A.bass", "velocity" },
        { "{ \"tempo\": 0, " + Instruments + " \"sections\": { \"A\": { \"bass\": \"A2\" } }, \"order\": [\"A\"] }", "tempo", "out of range" },
    };

    [Theory]
    [MemberData(nameof(MusicErrors))]
    public void Malformed_music_names_the_file_and_member(string json, string member, string problem)
    {
        var e = Assert.Throws<SoundDefinitionException>(() => MusicDefinitionParser.Parse("sounds/bad.music.json", json));
        Assert.Equal(member, e.Member);
        Assert.Contains(problem, e.Message);
    }

    [Theory]
    [InlineData("sine")]
    [InlineData("square")]
    [InlineData("saw")]
    [InlineData("triangle")]
    public void Oscillators_play_their_pitch(string wave)
    {
        // With two dollar signs only doubled braces are filled in, so the single braces of the
        // JSON stay as they are. A release of 0 keeps the tone at full level to its end.
        var clip = Render($$"""{ "voices": [ { "wave": "{{wave}}", "frequency": 220, "duration": 1, "envelope": { "release": 0 } } ] }""");
        // A 220 Hz wave crosses its middle 440 times a second.
        Assert.InRange(Crossings(clip.Data, 0, 44100), 436, 444);
    }

    [Fact]
    public void Slide_delay_envelope_and_filters_shape_the_sound()
    {
        // The slide ends at 0.5 s and the pitch then stays at 800 Hz. Frame 33075 is 0.75 s, well
        // after that; a quarter second holds 200 waves and so 400 crossings.
        var slide = Render("""{ "voices": [ { "wave": "sine", "frequency": 200, "slideTo": 800, "slideTime": 0.5, "duration": 1, "envelope": { "release": 0 } } ] }""");
        Assert.InRange(Crossings(slide.Data, 33075, 44100), 395, 405); // 800 Hz over the last quarter second

        var delayed = Render("""{ "voices": [ { "wave": "saw", "frequency": 300, "delay": 0.2, "duration": 0.1, "envelope": { "attack": 0, "release": 0.05 } } ] }""");
        // The delay of 0.2 s is 8820 frames. The silent check stops 20 frames short of it and the
        // loud one starts 80 frames after it, so neither depends on the exact first frame.
        Assert.Equal(0f, AudioTestKit.Peak(delayed.Data.AsSpan(0, 8800)));
        Assert.True(AudioTestKit.Peak(delayed.Data.AsSpan(8900, 2000)) > 0.5f);
        // Delay, duration and release add up: 0.2 + 0.1 + 0.05 = 0.35 s. The release comes on top
        // of the duration.
        Assert.InRange(delayed.length, 0.35f, 0.36f);

        var open = Render("""{ "voices": [ { "wave": "square", "frequency": 3000, "duration": 0.5 } ] }""");
        var lowPassed = Render("""{ "voices": [ { "wave": "square", "frequency": 3000, "duration": 0.5, "lowPass": 300 } ] }""");
        var highPassed = Render("""{ "voices": [ { "wave": "square", "frequency": 100, "duration": 0.5, "highPass": 5000 } ] }""");
        // The unfiltered square is the measure for both filters. A low-pass at 300 Hz lies far
        // below the 3000 Hz wave and its overtones, so little is left. A square at 100 Hz has
        // overtones above 5000 Hz that a high-pass lets through, hence the looser limit on the
        // next line.
        Assert.True(lowPassed.RmsAmplitude() < open.RmsAmplitude() * 0.2f);
        Assert.True(highPassed.RmsAmplitude() < open.RmsAmplitude() * 0.3f);
    }

    [Fact]
    public void Layers_pan_normalize_and_noise_render_the_same_every_time()
    {
        const string json = """
            { "normalize": 0.8, "voices": [
                { "wave": "noise", "duration": 0.2, "pan": -0.5 },
                { "wave": "sine", "note": "A5", "delay": 0.1, "duration": 0.2, "pan": 0.5 } ] }
            """;
        // The text is parsed and rendered afresh both times, so equal data means that the noise
        // does not depend on what was rendered before.
        var a = Render(json);
        var b = Render(json);
        // The voices are panned, so the result has two channels.
        Assert.Equal(2, a.channels);
        // Normalising works on the finished mix: noise and tone overlap from 0.1 s to 0.2 s, and
        // the peak of the whole is 0.8.
        Assert.Equal(0.8f, a.PeakAmplitude(), 4);
        Assert.Equal(a.Data, b.Data);
    }

    [Fact]
    public void Music_places_notes_on_steps_and_loops_without_a_seam()
    {
        // Not valid JSON until "LOOP" is replaced, quotes included, by a loop member with its
        // comma. The same text then gives one piece that loops and one that ends.
        const string head = """
            { "tempo": 120, "stepsPerBeat": 4, "LOOP"
              "instruments": { "lead": { "voices": [ { "wave": "triangle", "envelope": { "attack": 0, "release": 0.3 } } ] } },
              "tracks": { "lead": { "instrument": "lead" } },
              "sections": { "A": { "lead": ". . . . A4 - . . . . . . . . . A4" } },
              "order": [ "A", "A" ] }
            """;
        var looping = Sequencer.Render("m", MusicDefinitionParser.Parse("m", head.Replace("\"LOOP\"", "\"loop\": true,")));
        var once = Sequencer.Render("m", MusicDefinitionParser.Parse("m", head.Replace("\"LOOP\"", "\"loop\": false,")));

        // 32 sixteenths at 120 beats a minute are 4 s; the first note starts on step 5, at 0.5 s.
        Assert.Equal(4f, looping.length, 3);
        // Offsets are doubled because the data is stereo. Frames 15500 to 21500 are about 0.35 s
        // to 0.49 s: after the wrapped release, which lasts 0.3 s from the start, and before the
        // first note at 0.5 s, frame 22050.
        Assert.Equal(0f, AudioTestKit.Peak(looping.Data.AsSpan(15500 * 2, 6000 * 2)));
        Assert.True(AudioTestKit.Peak(looping.Data.AsSpan(22100 * 2, 2000 * 2)) > 0.3f);
        // The last note's release wraps round to the start of a loop and lengthens a piece that ends.
        Assert.True(AudioTestKit.Peak(looping.Data.AsSpan(0, 200)) > 0.05f);
        // Without a loop nothing wraps, so the same first 100 frames are silent.
        Assert.Equal(0f, AudioTestKit.Peak(once.Data.AsSpan(0, 200)));
        // The last note stops at 4 s and its release of 0.3 s carries the piece to about 4.3 s.
        Assert.True(once.length > 4.2f);
    }

    private static AudioClip Render(string json) => Synthesiser.Render("t", SoundDefinitionParser.Parse("t.sound.json", json));

    /// <summary>
    /// Counts the changes of sign between neighbouring samples from "from" up to, but not
    /// including, "to". Zero counts as positive, so a wave that touches zero and turns back up adds
    /// nothing. The indices are frames only for mono data.
    /// </summary>
    private static int Crossings(float[] data, int from, int to)
    {
        int n = 0;
        for (int i = from + 1; i < to; i++)
            if ((data[i - 1] < 0f) != (data[i] < 0f)) n++;
        return n;
    }
}
