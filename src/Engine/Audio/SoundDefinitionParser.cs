/*
 * Turns the JSON text of a sound into a SoundDefinition whose values the Synthesiser can use
 * directly. Parse wraps the root element in a DefinitionNode, Read handles the sound's own members
 * and calls ReadVoice for each voice, and Parse then limits the total time with Length. Read also
 * serves instruments, whose voices may leave pitch and duration to the played note. Several
 * optional members become 0 when left out, which the Synthesiser takes as "off" or "follow the
 * note", so those defaults and its tests must change together.
 */
namespace Engine;

/// <summary>
/// Reads sound definition files. A sound is an object with "voices" (an array of oscillators) and optional
/// "volume", "normalize" and "description"; see README.md beside this file for every member.
/// </summary>
public static class SoundDefinitionParser
{
    /// <summary>Longest sound a definition may describe; music is made by the sequencer instead.</summary>
    public const float MaxSoundSeconds = 30f;

    /// <summary>
    /// ExpectObject gets one of these four arrays for each kind of object, so a member newly read
    /// below belongs in the matching array too.
    /// </summary>
    private static readonly string[] s_soundMembers = { "description", "volume", "normalize", "voices" };
    private static readonly string[] s_voiceMembers =
    {
        "wave", "frequency", "note", "transpose", "detune", "slide", "slideTo", "slideTime", "duty", "vibrato",
        "delay", "duration", "envelope", "volume", "lowPass", "lowPassTo", "highPass", "pan", "seed",
    };
    private static readonly string[] s_envelopeMembers = { "attack", "decay", "sustain", "release" };
    private static readonly string[] s_vibratoMembers = { "rate", "depth" };

    /// <summary>Parses one sound file's text; <paramref name="file"/> names it in errors.</summary>
    public static SoundDefinition Parse(string file, string json)
    {
        // Stays open until Read returns, because the nodes read from its root element; the
        // definition keeps only parsed values.
        using var doc = DefinitionNode.ParseDocument(file, json);
        var definition = Read(new DefinitionNode(file, "", doc.RootElement), instrument: false);
        // Each time is limited on its own, yet delay 20, duration 15 and release 1 add up to 36 s,
        // so the sum needs its own check.
        float length = Length(definition, 0f);
        if (length > MaxSoundSeconds)
            throw new SoundDefinitionException(file, "voices", $"the sound lasts {length:0.##} s, longer than the {MaxSoundSeconds:0} s a sound may last");
        return definition;
    }

    /// <summary>Seconds until the last voice has faded out, for notes held <paramref name="gate"/> seconds where a voice follows the note.</summary>
    public static float Length(SoundDefinition definition, float gate)
    {
        float end = 0f;
        // Voices overlap, so the latest end counts, not the sum: delay 0.5, duration 1 and release
        // 0.2 end at 1.7 s. Attack and decay run within the held time and add nothing.
        // Synthesiser.Shape sizes its buffer from this result.
        foreach (var v in definition.Voices)
            end = MathF.Max(end, v.Delay + (v.Duration > 0f ? v.Duration : gate) + v.Envelope.Release);
        return end;
    }

    /// <summary>Reads a sound, or an instrument when <paramref name="instrument"/> is set (voices may then follow the played note).</summary>
    internal static SoundDefinition Read(DefinitionNode node, bool instrument)
    {
        node.ExpectObject(s_soundMembers);
        node.String("description");
        var voiceNodes = node.Required("voices").Items();
        if (voiceNodes.Count == 0) throw node.Error("voices", "needs at least one voice");
        if (voiceNodes.Count > 64) throw node.Error("voices", $"has {voiceNodes.Count} voices; at most 64 are allowed");
        var voices = new List<VoiceDefinition>(voiceNodes.Count);
        foreach (var v in voiceNodes) voices.Add(ReadVoice(v, instrument));
        // This volume multiplies each voice's own when rendered; a normalize of 0 leaves the level
        // alone.
        return new SoundDefinition(voices)
        {
            Volume = node.Number("volume", 1f, 0f, 4f),
            Normalize = node.Number("normalize", 0f, 0f, 1f),
        };
    }

    private static VoiceDefinition ReadVoice(DefinitionNode node, bool instrument)
    {
        node.ExpectObject(s_voiceMembers);
        var waveNode = node.Required("wave");
        string waveName = waveNode.AsString();
        Waveform wave = waveName switch
        {
            "sine" => Waveform.Sine,
            "square" => Waveform.Square,
            "saw" => Waveform.Saw,
            "triangle" => Waveform.Triangle,
            "noise" => Waveform.Noise,
            _ => throw waveNode.Error($"unknown wave \"{waveName}\" (use sine, square, saw, triangle or noise)"),
        };

        // Both end up in the same variable, so the note would silently replace the frequency.
        if (node.Has("frequency") && node.Has("note"))
            throw node.Error("note", "give either \"frequency\" or \"note\", not both");
        // The default 0 lies below the allowed minimum of 1, so 0 can only mean that no frequency
        // was given.
        float frequency = node.Number("frequency", 0f, 1f, 20000f);
        if (node.Optional("note") is { } noteNode)
        {
            string text = noteNode.AsString();
            if (!MusicNote.TryParse(text, out frequency))
                throw noteNode.Error($"\"{text}\" is not a note name such as \"A4\", \"C#5\" or \"Bb3\"");
        }
        // Noise without a pitch draws a new value every sample, and an instrument voice takes the
        // note's frequency; other voices would have no pitch to play.
        if (frequency == 0f && wave != Waveform.Noise && !instrument)
            throw node.Error("frequency", "is required (or \"note\") for a " + waveName + " voice");

        // The synthesiser tests SlideTo first and would ignore a Slide given beside it.
        if (node.Has("slide") && node.Has("slideTo"))
            throw node.Error("slideTo", "give either \"slide\" (semitones) or \"slideTo\" (Hz), not both");

        // For an instrument, 0 means the voice is held as long as the note.
        float duration = instrument
            ? node.Number("duration", 0f, 0f, 30f)
            : node.RequiredNumber("duration", 0f, 30f);

        float vibratoRate = 0f, vibratoDepth = 0f;
        if (node.Optional("vibrato") is { } vib)
        {
            vib.ExpectObject(s_vibratoMembers);
            vibratoRate = vib.RequiredNumber("rate", 0f, 40f);
            vibratoDepth = vib.RequiredNumber("depth", 0f, 12f);
        }

        // Members left out of a given envelope keep their default one by one.
        var envelope = Envelope.Default;
        if (node.Optional("envelope") is { } env)
        {
            env.ExpectObject(s_envelopeMembers);
            envelope = new Envelope(
                env.Number("attack", Envelope.Default.Attack, 0f, 10f),
                env.Number("decay", Envelope.Default.Decay, 0f, 10f),
                env.Number("sustain", Envelope.Default.Sustain, 0f, 1f),
                env.Number("release", Envelope.Default.Release, 0f, 10f));
        }

        float lowPass = node.Number("lowPass", 0f, 10f, 20000f);
        float lowPassTo = node.Number("lowPassTo", 0f, 10f, 20000f);
        // The synthesiser sweeps only when LowPass is above 0, so a lone target would have no
        // effect.
        if (lowPassTo > 0f && lowPass == 0f)
            throw node.Error("lowPassTo", "needs \"lowPass\", the cut-off it moves from");

        // Detune is in hundredths of a semitone: transpose 12 with detune 50 gives 12.5. A
        // slideTime of 0 spreads the slide over the voice's whole length, release included.
        return new VoiceDefinition
        {
            Wave = wave,
            Frequency = frequency,
            Transpose = node.Number("transpose", 0f, -48f, 48f) + node.Number("detune", 0f, -100f, 100f) / 100f,
            Slide = node.Number("slide", 0f, -48f, 48f),
            SlideTo = node.Number("slideTo", 0f, 1f, 20000f),
            SlideTime = node.Number("slideTime", 0f, 0f, 30f),
            Duty = node.Number("duty", 0.5f, 0.05f, 0.95f),
            VibratoRate = vibratoRate,
            VibratoDepth = vibratoDepth,
            Delay = node.Number("delay", 0f, 0f, 30f),
            Duration = duration,
            Envelope = envelope,
            Volume = node.Number("volume", 1f, 0f, 4f),
            LowPass = lowPass,
            LowPassTo = lowPassTo,
            HighPass = node.Number("highPass", 0f, 10f, 20000f),
            Pan = node.Number("pan", 0f, -1f, 1f),
            Seed = node.Integer("seed", 1, 1, int.MaxValue),
        };
    }
}
