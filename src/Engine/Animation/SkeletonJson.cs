/*
 * Turns the text of a skeleton file into a SkeletonData, or throws at the first fault it meets.
 * Parse opens the document and ReadSkeleton walks it in a fixed order: bones, slots, skins, clips.
 * Each step resolves names against what was read before it, so slots need the bone list and clips
 * need both lists. The nested Reader does the checked member access and builds the error messages;
 * the reading methods pass it a member path that grows as they go deeper. No state is kept between
 * calls.
 */
using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads the skeleton file format. Every member is read by name from a <see cref="JsonDocument"/> (shape kinds
/// are a plain "type" word, never a CLR type name), so an error can name the file and the member path, e.g.
/// "Hero.json: animations.Attack.bones.armR.rotate[2].time: expected a number".
/// </summary>
public static class SkeletonJson
{
    /// <summary>Parses a skeleton; throws <see cref="SkeletonDataException"/> on any fault.</summary>
    public static SkeletonData Parse(string json, string name, string? fileLabel = null)
    {
        // The label is used only in error messages; nothing is opened from it.
        string file = fileLabel ?? name + ".json";
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            // JsonException counts lines from 0, hence the + 1; the byte position is passed on as
            // it is, counted from 0.
            throw new SkeletonDataException($"{file}: not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine}): {FirstLine(e.Message)}", e);
        }
        // Each JsonElement is a view into this document and is unusable once it is disposed, so
        // the readers must copy out strings and numbers and let no element reach the returned
        // data.
        using (doc)
        {
            var r = new Reader(file);
            return ReadSkeleton(r, doc.RootElement, name);
        }
    }

    private static string FirstLine(string s)
    {
        // Cuts the parser's message after its first full stop, which drops the position text it
        // appends, since the caller already prints the position. A message without a full stop, or
        // with one only at its start, is handled without producing an empty text.
        int i = s.IndexOf('.');
        return i > 0 ? s[..(i + 1)] : s;
    }

    private static SkeletonData ReadSkeleton(Reader r, JsonElement root, string name)
    {
        r.Object(root, "");
        r.Only(root, "", "name", "bones", "slots", "skins", "animations");
        // bones
        var bonesEl = r.Required(root, "", "bones", JsonValueKind.Array);
        var bones = new List<BoneData>();
        int bi = 0;
        foreach (var b in bonesEl.EnumerateArray())
        {
            string p = $"bones[{bi}]";
            r.Object(b, p);
            r.Only(b, p, "name", "parent", "x", "y", "rotation", "scaleX", "scaleY", "length");
            string bname = r.String(b, p, "name");
            // Later lookups go by name and take the first match, so a second bone of the same name
            // could not be reached by a slot, a child or a timeline.
            if (bones.Exists(x => x.Name == bname)) throw r.Fail(p + ".name", $"duplicate bone '{bname}'");
            BoneData? parent = null;
            string? parentName = r.OptString(b, p, "parent");
            if (parentName != null)
            {
                // The search sees only the bones added so far. A bone therefore cannot be its own
                // parent, cycles cannot form, and a parent has a lower index than its children.
                // The first bone finds nothing to refer to, so it must be the root, and the check
                // below makes it the only one.
                parent = bones.Find(x => x.Name == parentName)
                    ?? throw r.Fail(p + ".parent", $"unknown bone '{parentName}' (a parent must be listed before its children)");
            }
            else if (bi > 0) throw r.Fail(p + ".parent", "only the first bone may be without a parent");
            // bi is both the bone's index and its place in the list. The two must stay equal,
            // because timelines store the index and SkeletonClip.Apply uses it to address the
            // skeleton's bones.
            bones.Add(new BoneData(bi, bname, parent)
            {
                X = r.OptFloat(b, p, "x", 0f),
                Y = r.OptFloat(b, p, "y", 0f),
                Rotation = r.OptFloat(b, p, "rotation", 0f),
                ScaleX = r.OptFloat(b, p, "scaleX", 1f),
                ScaleY = r.OptFloat(b, p, "scaleY", 1f),
                Length = r.OptFloat(b, p, "length", 0f),
            });
            bi++;
        }
        if (bones.Count == 0) throw r.Fail("bones", "a skeleton needs at least one bone");

        // slots
        var slots = new List<SlotData>();
        // The member may be left out, which gives a skeleton without slots, but if present it must
        // be an array; a null is a fault.
        if (root.TryGetProperty("slots", out var slotsEl))
        {
            r.Kind(slotsEl, "slots", JsonValueKind.Array);
            int si = 0;
            foreach (var s in slotsEl.EnumerateArray())
            {
                string p = $"slots[{si}]";
                r.Object(s, p);
                r.Only(s, p, "name", "bone", "attachment", "color");
                string sname = r.String(s, p, "name");
                if (slots.Exists(x => x.Name == sname)) throw r.Fail(p + ".name", $"duplicate slot '{sname}'");
                string boneName = r.String(s, p, "bone");
                var bone = bones.Find(x => x.Name == boneName) ?? throw r.Fail(p + ".bone", $"unknown bone '{boneName}'");
                slots.Add(new SlotData(si, sname, bone)
                {
                    AttachmentName = r.OptString(s, p, "attachment"),
                    Color = r.OptColor(s, p, "color", Color.white),
                });
                si++;
            }
        }

        // skins: "default" first, then the others (which may recolour or swap)
        var skins = new Dictionary<string, Skin>(StringComparer.Ordinal);
        // Created even when the file has no skins, so that named skins have something to derive
        // from and the attachment check below has something to search.
        var defaultSkin = new Skin(SkeletonData.DefaultSkinName);
        skins[defaultSkin.Name] = defaultSkin;
        if (root.TryGetProperty("skins", out var skinsEl))
        {
            r.Object(skinsEl, "skins");
            // Read ahead of the loop wherever it stands in the file, because ReadNamedSkin copies
            // from the default skin and would miss entries not yet read.
            if (skinsEl.TryGetProperty(SkeletonData.DefaultSkinName, out var defEl))
                ReadAttachments(r, defEl, "skins.default", slots, defaultSkin);
            foreach (var sk in skinsEl.EnumerateObject())
            {
                if (sk.Name == SkeletonData.DefaultSkinName) continue;
                skins[sk.Name] = ReadNamedSkin(r, sk.Value, "skins." + sk.Name, sk.Name, slots, defaultSkin);
            }
        }
        // Runs after the last skin is read, since a setup attachment may exist in a named skin
        // only. A slot "hand" with attachment "sword" passes if just the skin "knight" has a
        // "sword" for it, and fails if no skin does.
        foreach (var sd in slots)
            if (sd.AttachmentName != null && defaultSkin.GetAttachment(sd.Index, sd.AttachmentName) is null && !AnySkinHas(skins, sd))
                throw r.Fail($"slots[{sd.Index}].attachment", $"no skin has an attachment '{sd.AttachmentName}' for slot '{sd.Name}'");

        // clips
        var clips = new Dictionary<string, SkeletonClip>(StringComparer.Ordinal);
        // Clips come last because their timelines resolve bone and slot names. If a clip name
        // occurs twice in the file, the later one replaces the earlier.
        if (root.TryGetProperty("animations", out var animsEl))
        {
            r.Object(animsEl, "animations");
            foreach (var a in animsEl.EnumerateObject())
                clips[a.Name] = ReadClip(r, a.Value, "animations." + a.Name, a.Name, bones, slots);
        }
        // The name in the file wins over the one passed in; the latter is used when the member is
        // missing or null.
        return new SkeletonData(r.OptStringRoot(root, "name") ?? name, bones.ToArray(), slots.ToArray(), skins, clips);
    }

    /// <summary>
    /// The caller must have checked that the slot has an attachment name; the null-forgiving
    /// operator below relies on it.
    /// </summary>
    private static bool AnySkinHas(Dictionary<string, Skin> skins, SlotData sd)
    {
        foreach (var s in skins.Values)
            if (s.GetAttachment(sd.Index, sd.AttachmentName!) != null) return true;
        return false;
    }

    /// <summary>
    /// The element nests slot name, then attachment name, then the attachment itself. Slot names
    /// are turned into indexes here, so the skin is keyed by slot index and attachment name.
    /// </summary>
    private static void ReadAttachments(Reader r, JsonElement el, string path, List<SlotData> slots, Skin into)
    {
        r.Object(el, path);
        foreach (var slotProp in el.EnumerateObject())
        {
            string sp = path + "." + slotProp.Name;
            var slot = slots.Find(x => x.Name == slotProp.Name) ?? throw r.Fail(sp, $"unknown slot '{slotProp.Name}'");
            r.Object(slotProp.Value, sp);
            foreach (var att in slotProp.Value.EnumerateObject())
                into.SetAttachment(slot.Index, att.Name, ReadAttachment(r, att.Value, sp + "." + att.Name, att.Name));
        }
    }

    /// <summary>
    /// Builds a skin in three steps: read the colour map, read the skin's own attachments aside,
    /// then merge both with the default skin into a fresh one. The default skin must be complete by
    /// then.
    /// </summary>
    private static Skin ReadNamedSkin(Reader r, JsonElement el, string path, string name, List<SlotData> slots, Skin defaultSkin)
    {
        r.Object(el, path);
        var skin = new Skin(name);
        var map = new Dictionary<uint, Color>();
        if (el.TryGetProperty("recolor", out var rc))
        {
            r.Object(rc, path + ".recolor");
            foreach (var pair in rc.EnumerateObject())
            {
                string pp = path + ".recolor." + pair.Name;
                if (!Color.TryParseHex(pair.Name, out var from)) throw r.Fail(pp, $"'{pair.Name}' is not a colour: expected #RRGGBB");
                // Keyed in the form Recoloured expects. Two source colours with the same key leave
                // only the later pair in force.
                map[VectorAttachment.RgbKey(from)] = r.ColorValue(pair.Value, pp);
            }
        }
        // Kept apart from the result because the colour map still has to be applied, and because
        // these entries must be written after the default ones to win.
        var own = new Skin(name);
        if (el.TryGetProperty("attachments", out var at)) ReadAttachments(r, at, path + ".attachments", slots, own);
        foreach (var p in el.EnumerateObject())
            if (p.Name is not ("recolor" or "attachments"))
                throw r.Fail(path + "." + p.Name, "unknown member (a skin has \"recolor\" and \"attachments\")");
        // resolve once: recoloured copies of the default pictures, then the skin's own (recoloured too)
        foreach (var e in defaultSkin.Entries)
            if (map.Count > 0) skin.SetAttachment(e.Key.slot, e.Key.name, e.Value.Recoloured(map));
        // Comes second so that an own entry replaces the recoloured default of the same slot and
        // name. With an empty map nothing was copied from the default skin, and the result holds
        // only the skin's own entries.
        foreach (var e in own.Entries)
            skin.SetAttachment(e.Key.slot, e.Key.name, map.Count > 0 ? e.Value.Recoloured(map) : e.Value);
        return skin;
    }

    /// <summary>
    /// An attachment is either a bare array of shapes or an object with a "shapes" array. The path
    /// follows the form used, so a fault reads "...fist[0]" in the first case and
    /// "...fist.shapes[0]" in the second.
    /// </summary>
    private static VectorAttachment ReadAttachment(Reader r, JsonElement el, string path, string name)
    {
        JsonElement shapesEl;
        string sp;
        if (el.ValueKind == JsonValueKind.Array) { shapesEl = el; sp = path; }
        else
        {
            r.Object(el, path);
            shapesEl = r.Required(el, path, "shapes", JsonValueKind.Array);
            sp = path + ".shapes";
        }
        var picture = new VectorPicture(name);
        int i = 0;
        // i is raised inside the path text, once for each shape, so after the loop it holds the
        // count and 0 means an empty array.
        foreach (var s in shapesEl.EnumerateArray()) picture.Add(ReadShape(r, s, $"{sp}[{i++}]"));
        if (i == 0) throw r.Fail(sp, "an attachment needs at least one shape");
        // Called once the last shape is added, so that it works on the whole picture.
        picture.FindCoveredEdges();
        return new VectorAttachment(name, picture);
    }

    private static VectorShape ReadShape(Reader r, JsonElement s, string p)
    {
        r.Object(s, p);
        string type = r.String(s, p, "type");
        // Presence is recorded separately from the colour, because a missing colour is read as
        // Color.clear and could not be told from one written out as transparent.
        bool hasFill = s.TryGetProperty("fill", out _);
        bool hasOutline = s.TryGetProperty("outline", out _);
        var fill = r.OptColor(s, p, "fill", Color.clear);
        var outline = r.OptColor(s, p, "outline", Color.clear);
        float width = r.OptFloat(s, p, "lineWidth", 0.03f);
        if (width < 0f) throw r.Fail(p + ".lineWidth", "must not be negative");
        // Without an outline the width is forced to 0, whatever "lineWidth" says. The check above
        // comes first, so a negative width is a fault even where it would go unused.
        if (!hasOutline) width = 0f;
        VectorShape shape;
        switch (type)
        {
            case "polygon":
            {
                var pts = r.Points(s, p, "points", 3);
                shape = VectorShape.Polygon(pts, fill, outline, width);
                break;
            }
            case "line":
            {
                var pts = r.Points(s, p, "points", 2);
                // A line is drawn by its stroke alone, so "outline" is mandatory here, while
                // closed shapes may have just a fill.
                if (!hasOutline) throw r.Fail(p + ".outline", "a line needs an \"outline\" colour (its stroke)");
                shape = VectorShape.Line(pts, width, outline);
                hasFill = true;
                break;
            }
            case "circle":
                shape = VectorShape.Circle(new Vec2(r.OptFloat(s, p, "x", 0f), r.OptFloat(s, p, "y", 0f)), r.Positive(s, p, "radius"),
                    fill, outline, width);
                break;
            case "ellipse":
                shape = VectorShape.Ellipse(new Vec2(r.OptFloat(s, p, "x", 0f), r.OptFloat(s, p, "y", 0f)),
                    new Vec2(r.Positive(s, p, "rx"), r.Positive(s, p, "ry")), fill, outline, width, r.OptFloat(s, p, "rotation", 0f));
                break;
            case "rect":
            {
                // x, y is the centre, so a rotation turns the rectangle about it
                float w = r.Positive(s, p, "width"), h = r.Positive(s, p, "height");
                float cx = r.OptFloat(s, p, "x", 0f), cy = r.OptFloat(s, p, "y", 0f);
                // The corner radius is held between 0 and half the shorter side: a 2 by 1
                // rectangle with radius 0.8 gets 0.5, and a negative radius gives 0. Unlike a
                // circle's radius it is optional and out-of-range values are not faults.
                float rad = Math.Clamp(r.OptFloat(s, p, "radius", 0f), 0f, Math.Min(w, h) * 0.5f);
                shape = VectorShape.RoundedRect(new Rect(cx - w * 0.5f, cy - h * 0.5f, w, h), rad, fill, outline, width);
                shape.rotation = r.OptFloat(s, p, "rotation", 0f);
                break;
            }
            default:
                throw r.Fail(p + ".type", $"unknown shape '{type}' (expected polygon, circle, ellipse, rect or line)");
        }
        // Tests whether the members were written, not what they look like: a fully transparent
        // fill passes.
        if (!hasFill && !hasOutline) throw r.Fail(p, "a shape needs a \"fill\" or an \"outline\"");
        return shape;
    }

    // --- clips --------------------------------------------------------------------------------------
    private static SkeletonClip ReadClip(Reader r, JsonElement el, string path, string name, List<BoneData> bones, List<SlotData> slots)
    {
        r.Object(el, path);
        // Every key of the clip passes this by reference through Reader.Time, so it ends as the
        // time of the latest key across bones, slots and events.
        float maxTime = 0f;
        var boneTls = new List<BoneTimeline>();
        if (el.TryGetProperty("bones", out var bEl))
        {
            r.Object(bEl, path + ".bones");
            foreach (var bp in bEl.EnumerateObject())
            {
                string bpath = path + ".bones." + bp.Name;
                var bone = bones.Find(x => x.Name == bp.Name) ?? throw r.Fail(bpath, $"unknown bone '{bp.Name}'");
                r.Object(bp.Value, bpath);
                foreach (var tp in bp.Value.EnumerateObject())
                {
                    // These are the only kinds the reader produces, which lets SkeletonClip.Apply
                    // treat its default branch as scale. A new kind needs a case there and a
                    // stride and default in ReadBoneTimeline.
                    var kind = tp.Name switch
                    {
                        "rotate" => TimelineKind.Rotate,
                        "translate" => TimelineKind.Translate,
                        "scale" => TimelineKind.Scale,
                        _ => throw r.Fail(bpath + "." + tp.Name, "unknown timeline (expected rotate, translate or scale)"),
                    };
                    boneTls.Add(ReadBoneTimeline(r, tp.Value, bpath + "." + tp.Name, bone.Index, kind, ref maxTime));
                }
            }
        }
        var colorTls = new List<SlotColorTimeline>();
        var attTls = new List<SlotAttachmentTimeline>();
        if (el.TryGetProperty("slots", out var sEl))
        {
            r.Object(sEl, path + ".slots");
            foreach (var sp in sEl.EnumerateObject())
            {
                string spath = path + ".slots." + sp.Name;
                var slot = slots.Find(x => x.Name == sp.Name) ?? throw r.Fail(spath, $"unknown slot '{sp.Name}'");
                r.Object(sp.Value, spath);
                foreach (var tp in sp.Value.EnumerateObject())
                {
                    string tpath = spath + "." + tp.Name;
                    if (tp.Name == "color")
                    {
                        var keys = r.Keys(tp.Value, tpath);
                        // The arrays run in parallel: entry i of each belongs to key i.
                        var times = new float[keys.Count]; var colors = new Color[keys.Count]; var curves = new CurveType[keys.Count];
                        for (int i = 0; i < keys.Count; i++)
                        {
                            string kp = $"{tpath}[{i}]";
                            times[i] = r.Time(keys[i], kp, i > 0 ? times[i - 1] : 0f, ref maxTime);
                            colors[i] = r.ColorValue(r.Required(keys[i], kp, "color", JsonValueKind.String), kp + ".color");
                            curves[i] = r.Curve(keys[i], kp);
                        }
                        colorTls.Add(new SlotColorTimeline(slot.Index, times, colors, curves));
                    }
                    else if (tp.Name == "attachment")
                    {
                        var keys = r.Keys(tp.Value, tpath);
                        var times = new float[keys.Count]; var names = new string?[keys.Count];
                        for (int i = 0; i < keys.Count; i++)
                        {
                            string kp = $"{tpath}[{i}]";
                            times[i] = r.Time(keys[i], kp, i > 0 ? times[i - 1] : 0f, ref maxTime);
                            // Missing and null are told apart here: null is a valid key that hides
                            // the slot, while a missing name is a fault. OptString would merge the
                            // two.
                            if (!keys[i].TryGetProperty("name", out var n)) throw r.Fail(kp + ".name", "missing (use null to hide the slot)");
                            names[i] = n.ValueKind switch
                            {
                                JsonValueKind.Null => null,
                                JsonValueKind.String => string.Intern(n.GetString()!),
                                _ => throw r.Fail(kp + ".name", "expected a string or null"),
                            };
                        }
                        attTls.Add(new SlotAttachmentTimeline(slot.Index, times, names));
                    }
                    else throw r.Fail(tpath, "unknown timeline (expected color or attachment)");
                }
            }
        }
        var evTimes = new List<float>();
        var evNames = new List<string>();
        if (el.TryGetProperty("events", out var eEl))
        {
            // Keys refuses an empty array, so a clip without events must leave the member out.
            var keys = r.Keys(eEl, path + ".events");
            for (int i = 0; i < keys.Count; i++)
            {
                string kp = $"{path}.events[{i}]";
                evTimes.Add(r.Time(keys[i], kp, i > 0 ? evTimes[i - 1] : 0f, ref maxTime));
                evNames.Add(string.Intern(r.String(keys[i], kp, "name")));
            }
        }
        foreach (var p in el.EnumerateObject())
            if (p.Name is not ("bones" or "slots" or "events" or "duration"))
                throw r.Fail(path + "." + p.Name, "unknown member (a clip has duration, bones, slots and events)");
        // Without "duration" the clip ends at its last key, or at 0 if it has no keys. A longer
        // duration is accepted, a shorter one is not: with a last key at 0.8, 1.0 passes and 0.5
        // fails.
        float duration = maxTime;
        if (el.TryGetProperty("duration", out _))
        {
            duration = r.OptFloat(el, path, "duration", maxTime);
            if (duration < maxTime) throw r.Fail(path + ".duration", $"{duration.ToString(CultureInfo.InvariantCulture)} is shorter than its last key at {maxTime.ToString(CultureInfo.InvariantCulture)}");
        }
        return new SkeletonClip(name, duration, boneTls.ToArray(), colorTls.ToArray(), attTls.ToArray(), evTimes.ToArray(), evNames.ToArray());
    }

    private static BoneTimeline ReadBoneTimeline(Reader r, JsonElement el, string path, int bone, TimelineKind kind, ref float maxTime)
    {
        var keys = r.Keys(el, path);
        // Translate and scale keep two floats per key, interleaved as x0, y0, x1, y1; rotation
        // keeps one. The layout must match the component numbers 0 and 1 that SkeletonClip.Apply
        // passes to Evaluate.
        int stride = kind == TimelineKind.Rotate ? 1 : 2;
        var times = new float[keys.Count];
        var values = new float[keys.Count * stride];
        var curves = new CurveType[keys.Count];
        // An axis left out must leave the setup pose unchanged. Scale is multiplied in, so it
        // takes 1; translation is added, so it takes 0. A scale key with only "x": 2 becomes (2,
        // 1).
        float def = kind == TimelineKind.Scale ? 1f : 0f;
        for (int i = 0; i < keys.Count; i++)
        {
            string kp = $"{path}[{i}]";
            times[i] = r.Time(keys[i], kp, i > 0 ? times[i - 1] : 0f, ref maxTime);
            curves[i] = r.Curve(keys[i], kp);
            // "value" has no default, so a rotation key without it is a fault, unlike a missing x
            // or y below.
            if (kind == TimelineKind.Rotate) values[i] = r.Float(keys[i], kp, "value");
            else
            {
                values[i * 2] = r.OptFloat(keys[i], kp, "x", def);
                values[i * 2 + 1] = r.OptFloat(keys[i], kp, "y", def);
            }
        }
        return new BoneTimeline(bone, kind, times, values, curves);
    }

    /// <summary>Member access that reports faults with the file and the member path.</summary>
    private sealed class Reader(string file)
    {
        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write throw inside ?? and
        /// switch expressions and the compiler knows that the path ends there. An empty path is
        /// shown as "(root)".
        /// </summary>
        public SkeletonDataException Fail(string path, string message) =>
            new($"{file}: {(path.Length == 0 ? "(root)" : path)}: {message}");

        public void Kind(JsonElement el, string path, JsonValueKind kind)
        {
            if (el.ValueKind != kind) throw Fail(path, $"expected {Describe(kind)}, found {Describe(el.ValueKind)}");
        }

        public void Object(JsonElement el, string path) => Kind(el, path, JsonValueKind.Object);

        /// <summary>Rejects members outside <paramref name="allowed"/>, so a misspelt one is not silently ignored.</summary>
        public void Only(JsonElement obj, string path, params string[] allowed)
        {
            // Names are compared exactly, so "Name" is refused where "name" is allowed.
            foreach (var p in obj.EnumerateObject())
                if (Array.IndexOf(allowed, p.Name) < 0)
                    throw Fail(Join(path, p.Name), $"unknown member (expected one of {string.Join(", ", allowed)})");
        }

        /// <summary>
        /// A member that is present but null fails the kind check, with "found null" rather than
        /// "missing".
        /// </summary>
        public JsonElement Required(JsonElement obj, string path, string member, JsonValueKind kind)
        {
            string p = Join(path, member);
            if (!obj.TryGetProperty(member, out var v)) throw Fail(p, "missing");
            Kind(v, p, kind);
            return v;
        }

        public string String(JsonElement obj, string path, string member)
        {
            var s = Required(obj, path, member, JsonValueKind.String).GetString()!;
            if (s.Length == 0) throw Fail(Join(path, member), "must not be empty");
            return s;
        }

        public string? OptString(JsonElement obj, string path, string member)
        {
            // Null counts as absent here. OptFloat and OptColor differ: for them a null is a fault
            // of the wrong kind.
            if (!obj.TryGetProperty(member, out var v) || v.ValueKind == JsonValueKind.Null) return null;
            Kind(v, Join(path, member), JsonValueKind.String);
            return v.GetString();
        }

        public string? OptStringRoot(JsonElement obj, string member) => OptString(obj, "", member);

        public float Float(JsonElement obj, string path, string member)
        {
            var v = Required(obj, path, member, JsonValueKind.Number);
            return Finite(v, Join(path, member));
        }

        public float OptFloat(JsonElement obj, string path, string member, float def)
        {
            // The default is returned unchecked, so it need not satisfy the limits that Finite
            // puts on values from the file.
            if (!obj.TryGetProperty(member, out var v)) return def;
            string p = Join(path, member);
            Kind(v, p, JsonValueKind.Number);
            return Finite(v, p);
        }

        public float Positive(JsonElement obj, string path, string member)
        {
            float f = Float(obj, path, member);
            if (f <= 0f) throw Fail(Join(path, member), "must be greater than 0");
            return f;
        }

        private float Finite(JsonElement v, string p)
        {
            // The range is tested on the double, before narrowing to float. Magnitudes up to and
            // including 1e7 pass; 10000001 or a literal too large for a double does not.
            if (!v.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Abs(d) > 1e7) throw Fail(p, "not a usable number");
            return (float)d;
        }

        public Color OptColor(JsonElement obj, string path, string member, Color def)
        {
            if (!obj.TryGetProperty(member, out var v)) return def;
            return ColorValue(v, Join(path, member));
        }

        public Color ColorValue(JsonElement v, string p)
        {
            Kind(v, p, JsonValueKind.String);
            var s = v.GetString()!;
            return Color.TryParseHex(s, out var c) ? c : throw Fail(p, $"'{s}' is not a colour: expected #RRGGBB or #RRGGBBAA");
        }

        /// <summary>
        /// Points are a flat list of numbers: [0, 0, 1, 0, 1, 1] gives (0, 0), (1, 0) and (1, 1).
        /// The count must be even and is checked against the minimum in points, not numbers.
        /// </summary>
        public Vec2[] Points(JsonElement obj, string path, string member, int minPoints)
        {
            var arr = Required(obj, path, member, JsonValueKind.Array);
            string p = Join(path, member);
            int n = arr.GetArrayLength();
            if (n % 2 != 0) throw Fail(p, $"expected x, y pairs, found {n} numbers");
            if (n / 2 < minPoints) throw Fail(p, $"needs at least {minPoints} points, found {n / 2}");
            var pts = new Vec2[n / 2];
            int i = 0;
            foreach (var e in arr.EnumerateArray())
            {
                Kind(e, $"{p}[{i}]", JsonValueKind.Number);
                float f = Finite(e, $"{p}[{i}]");
                // Even positions are X and odd ones Y of point i / 2, so element 3 is the Y of
                // point 1.
                if (i % 2 == 0) pts[i / 2].X = f; else pts[i / 2].Y = f;
                i++;
            }
            return pts;
        }

        /// <summary>
        /// Gives at least one element, each known to be an object, so callers can index the list
        /// and read members without further checks.
        /// </summary>
        public List<JsonElement> Keys(JsonElement el, string path)
        {
            Kind(el, path, JsonValueKind.Array);
            var list = new List<JsonElement>();
            int i = 0;
            foreach (var k in el.EnumerateArray())
            {
                Object(k, $"{path}[{i++}]");
                list.Add(k);
            }
            if (list.Count == 0) throw Fail(path, "needs at least one key");
            return list;
        }

        /// <summary>
        /// Checks a key against the one before it; callers pass 0 for the first. Equal times are
        /// allowed, so 0, 0.5, 0.5 passes. A missing time counts as 0 and is therefore a fault
        /// after a key at 0.5. The ref argument is raised to this time if it is later.
        /// </summary>
        public float Time(JsonElement key, string path, float previous, ref float maxTime)
        {
            float t = OptFloat(key, path, "time", 0f);
            if (t < 0f) throw Fail(path + ".time", "must not be negative");
            if (t < previous) throw Fail(path + ".time", "keys must be in time order");
            maxTime = Math.Max(maxTime, t);
            return t;
        }

        public CurveType Curve(JsonElement key, string path)
        {
            // A missing or null curve means linear; an empty string is an unknown curve.
            var c = OptString(key, path, "curve");
            return c switch
            {
                null or "linear" => CurveType.Linear,
                "stepped" => CurveType.Stepped,
                "smooth" => CurveType.Smooth,
                _ => throw Fail(path + ".curve", $"unknown curve '{c}' (expected linear, stepped or smooth)"),
            };
        }

        /// <summary>
        /// A root member gets no leading dot: "bones", not ".bones".
        /// </summary>
        private static string Join(string path, string member) => path.Length == 0 ? member : path + "." + member;

        private static string Describe(JsonValueKind k) => k switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "an array",
            JsonValueKind.String => "a string",
            JsonValueKind.Number => "a number",
            JsonValueKind.True or JsonValueKind.False => "true/false",
            JsonValueKind.Null => "null",
            _ => "nothing",
        };
    }
}
