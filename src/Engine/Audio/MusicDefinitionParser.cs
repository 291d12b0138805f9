/*
 * Turns the JSON text of a piece of music into a checked MusicDefinition. Parse reads instruments
 * first, then the tracks that name them, the sections that name tracks, and the order that names
 * sections, so each reference is checked against names already collected. For a section,
 * ReadSection splits the lines with Tokenise, takes the longest as the section's length, and
 * repeats the notes ReadSteps and ReadNote make until each line fills it. The first broken rule
 * throws, so a partly read piece is never returned. No state is kept between calls.
 */
using System.Globalization;

namespace Engine;

/// <summary>
/// Reads music pattern files. Each section maps track names to a line of steps separated by spaces:
/// a note ("A3"), a chord ("A3+C4+E4"), "x" (a hit for drums), "-" (hold the previous note one more step),
/// "." (rest); "|" marks bars for the reader and is skipped. ":0.6" after a note sets its velocity.
/// A line shorter than its section repeats to fill it. See README.md beside this file.
/// </summary>
public static class MusicDefinitionParser
{
    /// <summary>
    /// Limits the steps of one pass through the order; a tail ringing on after the last step is not
    /// counted.
    /// </summary>
    public const float MaxMusicSeconds = 600f;

    private static readonly string[] s_members =
    {
        "description", "tempo", "stepsPerBeat", "loop", "volume", "normalize", "instruments", "tracks", "sections", "order",
    };
    private static readonly string[] s_trackMembers = { "instrument", "volume", "pan", "transpose" };

    // The pitch a hit ("x") plays; drum voices normally have fixed pitches and ignore it.
    private const float HitFrequency = 261.6256f;

    public static MusicDefinition Parse(string file, string json)
    {
        // The nodes below read from this document, so reading must be finished before the method
        // returns and disposes it.
        using var doc = DefinitionNode.ParseDocument(file, json);
        var root = new DefinitionNode(file, "", doc.RootElement);
        root.ExpectObject(s_members);
        // The result is dropped: the call only checks that a description, if given, is a string.
        root.String("description");

        var instruments = new Dictionary<string, SoundDefinition>(StringComparer.Ordinal);
        // Add cannot meet a repeated key, because Entries has already rejected duplicate names.
        // Names are compared ordinally, so "Bass" and "bass" are two instruments.
        foreach (var (name, node) in root.Required("instruments").Entries())
            instruments.Add(name, SoundDefinitionParser.Read(node, instrument: true));
        if (instruments.Count == 0) throw root.Error("instruments", "needs at least one instrument");

        var tracks = new List<MusicTrack>();
        var trackNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (name, node) in root.Required("tracks").Entries())
        {
            node.ExpectObject(s_trackMembers);
            var instrumentNode = node.Required("instrument");
            string instrument = instrumentNode.AsString();
            // Thrown from the instrument's own node, so the path ends in ".instrument" and not at
            // the track.
            if (!instruments.ContainsKey(instrument))
                throw instrumentNode.Error($"no instrument is named \"{instrument}\" (instruments: {string.Join(", ", instruments.Keys)})");
            // The list keeps the file's order, which MusicPlan follows when laying out voices.
            // Transpose is in semitones, so 48 is four octaves either way.
            tracks.Add(new MusicTrack(name, instrument,
                node.Number("volume", 1f, 0f, 4f), node.Number("pan", 0f, -1f, 1f), node.Number("transpose", 0f, -48f, 48f)));
            trackNames.Add(name);
        }

        var sections = new Dictionary<string, MusicSection>(StringComparer.Ordinal);
        foreach (var (name, node) in root.Required("sections").Entries())
            sections.Add(name, ReadSection(name, node, trackNames));

        var order = new List<string>();
        foreach (var item in root.Required("order").Items())
        {
            string name = item.AsString();
            if (!sections.ContainsKey(name))
                throw item.Error($"no section is named \"{name}\" (sections: {string.Join(", ", sections.Keys)})");
            order.Add(name);
        }
        // Empty tracks or sections need no check of their own: order must name a known section,
        // and a section must name a known track.
        if (order.Count == 0) throw root.Error("order", "needs at least one section");

        var music = new MusicDefinition
        {
            Tempo = root.Number("tempo", 120f, 20f, 400f),
            StepsPerBeat = root.Integer("stepsPerBeat", 4, 1, 16),
            Loop = root.Bool("loop", true),
            Volume = root.Number("volume", 1f, 0f, 4f),
            Normalize = root.Number("normalize", 0f, 0f, 1f),
            Instruments = instruments,
            Tracks = tracks,
            Sections = sections,
            Order = order,
        };
        // TotalSteps looks up each name in Sections, which is why the order is checked first. At
        // tempo 120 with 4 steps per beat a step lasts 0.125 s, so 4800 steps make exactly 600 s
        // and still pass.
        float seconds = music.TotalSteps * music.StepSeconds;
        if (seconds > MaxMusicSeconds)
            throw root.Error("order", $"the piece lasts {seconds:0} s, longer than the {MaxMusicSeconds:0} s allowed");
        return music;
    }

    private static MusicSection ReadSection(string name, DefinitionNode node, HashSet<string> trackNames)
    {
        // Lines are collected first and expanded in a second loop, because the section's length is
        // known only once the longest line has been seen.
        var lines = new List<(string Track, DefinitionNode Node, List<string> Tokens)>();
        int length = 0;
        foreach (var (track, line) in node.Entries())
        {
            if (!trackNames.Contains(track))
                throw line.Error($"no track is named \"{track}\" (tracks: {string.Join(", ", trackNames)})");
            var tokens = Tokenise(line.AsString());
            // Also keeps the remainder and division by the token count below from dividing by
            // zero.
            if (tokens.Count == 0) throw line.Error("has no steps");
            length = Math.Max(length, tokens.Count);
            lines.Add((track, line, tokens));
        }
        if (lines.Count == 0) throw node.Error("needs at least one track");

        var notes = new Dictionary<string, IReadOnlyList<NoteEvent>>(StringComparer.Ordinal);
        foreach (var (track, line, tokens) in lines)
        {
            // In a 16-step section a line of 4 steps plays four times, while one of 6 is refused
            // because it would be cut off mid-repeat.
            if (length % tokens.Count != 0)
                throw line.Error($"has {tokens.Count} steps, which do not repeat evenly into the section's {length} steps");
            // The line is read once, before repeating, so a "-" at its start cannot hold a note
            // from the previous repeat.
            var events = ReadSteps(line, tokens);
            var all = new List<NoteEvent>(events.Count * (length / tokens.Count));
            // Each repeat is a copy shifted by whole line lengths: a note at step 1 of a 4-step
            // line lands on 1, 5, 9 and 13 of 16.
            for (int offset = 0; offset < length; offset += tokens.Count)
                foreach (var e in events) all.Add(e with { Step = e.Step + offset });
            notes.Add(track, all);
        }
        return new MusicSection(name, length, notes);
    }

    private static List<string> Tokenise(string text)
    {
        var tokens = new List<string>();
        // A null separator splits at any white space, including tabs and line breaks. A bar mark
        // is dropped only when it stands alone; "A3|" stays one token and later fails as a note.
        foreach (string token in text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
            if (token != "|") tokens.Add(token);
        return tokens;
    }

    private static List<NoteEvent> ReadSteps(DefinitionNode line, List<string> tokens)
    {
        var events = new List<NoteEvent>();
        for (int step = 0; step < tokens.Count; step++)
        {
            string token = tokens[step];
            if (token == ".") continue;
            if (token == "-")
            {
                // The last note must end exactly where this step begins. "A3 - -" becomes one note
                // of length 3, but in "A3 . -" the note ended at step index 1 while the hold is at
                // 2, so it is refused.
                if (events.Count == 0 || events[^1].Step + events[^1].Length != step)
                    throw line.Error($"step {step + 1}: \"-\" holds a note, but no note sounds before it");
                events[^1] = events[^1] with { Length = events[^1].Length + 1 };
                continue;
            }
            events.Add(ReadNote(line, step, token));
        }
        return events;
    }

    private static NoteEvent ReadNote(DefinitionNode line, int step, string token)
    {
        float velocity = 1f;
        string notes = token;
        int colon = token.IndexOf(':');
        // One velocity covers the whole chord, as in "A3+C4:0.6". Everything after the first colon
        // must be a number, so "A3:" and "A3:0.5:1" both fail.
        if (colon >= 0)
        {
            notes = token[..colon];
            if (!float.TryParse(token.AsSpan(colon + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out velocity)
                || velocity < 0f || velocity > 4f || float.IsNaN(velocity))
                throw line.Error($"step {step + 1}: \"{token}\" has a velocity that is not a number from 0 to 4");
        }
        // A stray plus, as in "A3+", leaves an empty part, which MusicNote.TryParse rejects as too
        // short.
        string[] parts = notes.Split('+');
        var frequencies = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (parts[i] is "x" or "X") frequencies[i] = HitFrequency;
            else if (!MusicNote.TryParse(parts[i], out frequencies[i]))
                throw line.Error($"step {step + 1}: \"{parts[i]}\" is not a note (such as \"A3\", \"C#4\", \"Bb2\"), \"x\", \"-\" or \".\"");
        }
        // Every note starts one step long; ReadSteps lengthens it for each "-" that follows.
        return new NoteEvent(step, 1, frequencies, velocity);
    }
}
