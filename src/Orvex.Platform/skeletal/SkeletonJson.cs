/*
 * Turns skeleton JSON and the atlases it draws from into a SkeletonData whose names are already
 * resolved to bones, slots, regions and events. Parse checks its arguments, opens the document and
 * hands the root to Read, which runs one reader per section in the order of dependence: bones,
 * slots, attachments, events, animations. Each reader gets the arrays built before it and looks
 * names up there, so a dangling reference fails while loading and not during playback. No state is
 * kept between calls. The JSON elements belong to a document that Parse disposes on return, so
 * results hold copied values and never an element.
 */
using System.Numerics;
using System.Text.Json;

namespace Platform.Skeletal;

/// <summary>
/// Reads our skeleton JSON:
/// <code>
/// { "skeleton": { "name": "hero", "width": 200, "height": 300 },
///   "bones": [ { "name": "root" }, { "name": "body", "parent": "root", "x": 0, "y": 40, "rotation": 0, "scaleX": 1, "scaleY": 1, "length": 60 } ],
///   "slots": [ { "name": "body", "bone": "body", "color": "ffffffff", "attachment": "body" } ],
///   "attachments": { "body": { "body": { "type": "region", "region": "body", "x": 0, "y": 30, "width": 64, "height": 96 } },
///                    "hit": { "box": { "type": "boundingbox", "vertices": [ -30, 0, 30, 0, 30, 90, -30, 90 ] } } },
///   "events": { "step": { "int": 0, "float": 0, "string": "" } },
///   "animations": { "idle": {
///       "bones": { "body": { "rotate": [ { "time": 0, "angle": 0, "curve": [ 0.25, 0, 0.75, 1 ] }, { "time": 1, "angle": 10 } ],
///                            "translate": [ { "time": 0, "x": 0, "y": 0 } ], "scale": [ { "time": 0, "x": 1, "y": 1, "curve": "stepped" } ] } },
///       "slots": { "body": { "color": [ { "time": 0, "color": "ffffffff" } ], "attachment": [ { "time": 0, "name": "body" } ] } },
///       "events": [ { "time": 0.5, "name": "step", "int": 1 } ] } } }
/// </code>
/// Bones list their parent before themselves; y points up, angles are degrees counter-clockwise; keys
/// are in time order; positions and sizes are multiplied by the scale given. Everything is bounded before
/// it is kept, and any fault raises <see cref="InvalidDataException"/> naming what is wrong.
/// </summary>
public static class SkeletonJson
{
    /// <summary>
    /// Parse holds this against characters, SkeletonDataAsset against bytes. UTF-8 never decodes to
    /// more characters than it has bytes, so a file that passes the byte check passes the other
    /// too.
    /// </summary>
    public const int MaxTextBytes = 8 << 20;
    public const int MaxBones = 1024;
    public const int MaxSlots = 1024;
    /// <summary>
    /// Counted over all slots together, not per slot.
    /// </summary>
    public const int MaxAttachments = 16384;
    public const int MaxAnimations = 1024;
    /// <summary>
    /// Bounds three separate lists: the keys of one timeline, the events of one animation and the
    /// events the skeleton declares. It is no total over a clip or a skeleton.
    /// </summary>
    public const int MaxKeys = 65536;
    /// <summary>
    /// Counts x, y pairs, so a "vertices" list may hold twice as many numbers, 8192.
    /// </summary>
    public const int MaxVertices = 4096;

    /// <summary>
    /// Faults in the text come out as InvalidDataException, the one type
    /// SkeletonDataAsset.GetSkeletonData catches and logs. Bad arguments raise argument exceptions,
    /// which pass through it to the caller.
    /// </summary>
    public static SkeletonData Parse(string json, IReadOnlyList<SkeletonAtlas> atlases, float scale = 1f)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(atlases);
        if (json.Length > MaxTextBytes) throw new InvalidDataException($"The skeleton is larger than {MaxTextBytes} characters.");
        // Written as a negated comparison so that NaN, for which every comparison is false, is
        // refused along with zero and negatives; infinity needs the second test.
        if (!(scale > 0f) || !float.IsFinite(scale)) throw new ArgumentOutOfRangeException(nameof(scale), scale, "The scale must be above 0.");
        try
        {
            // The format nests eight levels at its deepest, from the root through "animations", a
            // clip, "bones", a bone and "rotate" to a key and its curve, so 16 leaves room. Deeper
            // text raises JsonException and is reported like any other syntax fault.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
            return Read(doc.RootElement, atlases, scale);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The skeleton is not readable JSON: {e.Message}", e);
        }
    }

    private static SkeletonData Read(JsonElement root, IReadOnlyList<SkeletonAtlas> atlases, float scale)
    {
        // TryGetProperty throws InvalidOperationException on anything but an object, so this has
        // to come before the first lookup.
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("A skeleton is a JSON object.");
        string name = "";
        float width = 0f, height = 0f;
        // The header is optional: without it the name stays empty and both sizes 0. The sizes are
        // scaled like positions, so a width of 200 at scale 0.01 becomes 2.
        if (root.TryGetProperty("skeleton", out var info))
        {
            name = Json.String(info, "name") ?? "";
            width = Json.Float(info, "width") * scale;
            height = Json.Float(info, "height") * scale;
        }

        // The order matters: slots resolve bones, attachments are stored by slot index, and
        // animations check their names against all of these.
        var bones = ReadBones(root, scale);
        var slots = ReadSlots(root, bones);
        var attachments = ReadAttachments(root, slots, atlases, scale);
        // Can run only once the attachments are read. The SkeletonData constructor looks the same
        // name up and quietly takes null when it is missing, so without this check a misspelt name
        // would give a slot with no set-up attachment instead of an error.
        foreach (var slot in slots)
        {
            if (slot.AttachmentName is { } a && !attachments[slot.Index].ContainsKey(a))
                throw new InvalidDataException($"The slot \"{slot.Name}\" shows the attachment \"{a}\", which it does not have.");
        }
        var events = ReadEvents(root);
        var clips = ReadAnimations(root, bones, slots, attachments, events, scale);
        return new SkeletonData(name, width, height, bones, slots, attachments, events, clips);
    }

    /// <summary>
    /// A missing property gives a default enumerator, over which foreach runs zero times, and a
    /// count of 0. An explicit null is not taken as missing and raises the "must be a list" fault.
    /// The length is checked before callers size arrays by it. Because this method is named Array,
    /// the class writes System.Array in full for the library type.
    /// </summary>
    private static JsonElement.ArrayEnumerator Array(JsonElement e, string name, int max, out int count)
    {
        count = 0;
        if (!e.TryGetProperty(name, out var list)) return default;
        if (list.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"\"{name}\" must be a list.");
        count = list.GetArrayLength();
        if (count > max) throw new InvalidDataException($"\"{name}\" has {count} entries; at most {max} are read.");
        return list.EnumerateArray();
    }

    /// <summary>
    /// A missing property and an explicit null both give a default element, whose ValueKind is
    /// Undefined. Callers test for ValueKind Object before enumerating, which is how a section is
    /// left out.
    /// </summary>
    private static JsonElement Object(JsonElement e, string name)
    {
        if (!e.TryGetProperty(name, out var obj) || obj.ValueKind == JsonValueKind.Null) return default;
        if (obj.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"\"{name}\" must be an object.");
        return obj;
    }

    /// <summary>
    /// An empty string is refused like a missing one.
    /// </summary>
    private static string Required(JsonElement e, string name, string what) =>
        Json.String(e, name) is { Length: > 0 } s ? s : throw new InvalidDataException($"{what} has no \"{name}\".");

    /// <summary>
    /// Fills the array in list order and gives each bone its position as index. Timelines address
    /// bones by that index, so the two must stay equal.
    /// </summary>
    private static BoneData[] ReadBones(JsonElement root, float scale)
    {
        var list = Array(root, "bones", MaxBones, out int count);
        if (count == 0) throw new InvalidDataException("A skeleton has at least one bone.");
        var bones = new BoneData[count];
        int i = 0;
        foreach (var b in list)
        {
            string name = Required(b, "name", "A bone");
            BoneData? parent = null;
            if (Json.String(b, "parent") is { } parentName)
            {
                // Searches only the bones already built, which enforces parents before children
                // and rules out cycles: a bone naming itself or a later one finds nothing. The
                // first bone has nothing to search, so it fails if it names a parent, and the
                // check below refuses later bones without one. Together they leave exactly one
                // root, at index 0.
                for (int j = 0; j < i && parent is null; j++)
                    if (bones[j].Name == parentName) parent = bones[j];
                if (parent is null) throw new InvalidDataException($"The bone \"{name}\" names the parent \"{parentName}\", which is not listed before it.");
            }
            else if (i > 0)
            {
                throw new InvalidDataException($"Only the first bone is the root; \"{name}\" names no parent.");
            }
            // Names must be unique because slots and animations find bones by name and take the
            // first match.
            for (int j = 0; j < i; j++)
                if (bones[j].Name == name) throw new InvalidDataException($"Two bones are named \"{name}\".");
            // Lengths and positions are distances and take the scale; rotation is in degrees and
            // the scale factors are ratios, so they do not.
            bones[i] = new BoneData(i, name, parent)
            {
                Length = Json.Float(b, "length") * scale,
                X = Json.Float(b, "x") * scale,
                Y = Json.Float(b, "y") * scale,
                Rotation = Json.Float(b, "rotation"),
                ScaleX = Json.Float(b, "scaleX", 1f),
                ScaleY = Json.Float(b, "scaleY", 1f),
            };
            i++;
        }
        return bones;
    }

    /// <summary>
    /// List order becomes both the drawing order and the slot index, which also indexes the
    /// attachment array. A skeleton without slots is valid and gives an empty array.
    /// </summary>
    private static SlotData[] ReadSlots(JsonElement root, BoneData[] bones)
    {
        var list = Array(root, "slots", MaxSlots, out int count);
        var slots = new SlotData[count];
        int i = 0;
        foreach (var s in list)
        {
            string name = Required(s, "name", "A slot");
            string boneName = Required(s, "bone", $"The slot \"{name}\"");
            var bone = System.Array.Find(bones, b => b.Name == boneName)
                ?? throw new InvalidDataException($"The slot \"{name}\" hangs on the bone \"{boneName}\", which does not exist.");
            for (int j = 0; j < i; j++)
                if (slots[j].Name == name) throw new InvalidDataException($"Two slots are named \"{name}\".");
            // The attachment name is stored unchecked here, since attachments are not read yet;
            // Read checks it afterwards.
            slots[i] = new SlotData(i, name, bone)
            {
                Color = Json.Color(s, "color", Color.White),
                AttachmentName = Json.String(s, "attachment"),
            };
            i++;
        }
        return slots;
    }

    private static Dictionary<string, SkeletonAttachment>[] ReadAttachments(JsonElement root, SlotData[] slots, IReadOnlyList<SkeletonAtlas> atlases, float scale)
    {
        var result = new Dictionary<string, SkeletonAttachment>[slots.Length];
        // Each slot gets a dictionary, even one without attachments, so later code can index by
        // slot and call ContainsKey without a null test.
        for (int i = 0; i < result.Length; i++) result[i] = new Dictionary<string, SkeletonAttachment>(StringComparer.Ordinal);
        var all = Object(root, "attachments");
        if (all.ValueKind != JsonValueKind.Object) return result;
        int total = 0;
        foreach (var slotEntry in all.EnumerateObject())
        {
            var slot = System.Array.Find(slots, s => s.Name == slotEntry.Name)
                ?? throw new InvalidDataException($"Attachments are given for the slot \"{slotEntry.Name}\", which does not exist.");
            if (slotEntry.Value.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"The attachments of \"{slot.Name}\" must be an object.");
            foreach (var a in slotEntry.Value.EnumerateObject())
            {
                // Counted before the attachment is built, so the one past the limit costs no work.
                // A name repeated within a slot counts twice, though the later entry replaces the
                // earlier.
                if (++total > MaxAttachments) throw new InvalidDataException($"A skeleton has at most {MaxAttachments} attachments.");
                result[slot.Index][a.Name] = ReadAttachment(a.Name, a.Value, slot, atlases, scale);
            }
        }
        return result;
    }

    /// <summary>
    /// Builds one attachment by its "type", taken as "region" when absent. The region name in turn
    /// falls back to the attachment's own name, so the shortest valid entry is an empty object
    /// named after its region.
    /// </summary>
    private static SkeletonAttachment ReadAttachment(string name, JsonElement a, SlotData slot, IReadOnlyList<SkeletonAtlas> atlases, float scale)
    {
        if (a.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"The attachment \"{name}\" of \"{slot.Name}\" must be an object.");
        string type = Json.String(a, "type") ?? "region";
        switch (type)
        {
            case "region":
            {
                string regionName = Json.String(a, "region") ?? name;
                AtlasRegion? region = null;
                // Atlases are tried in the order given and the first that has the region wins, so
                // their order decides between regions of the same name.
                foreach (var atlas in atlases)
                    if ((region = atlas.FindRegion(regionName)) is not null) break;
                if (region is null) throw new InvalidDataException($"The attachment \"{name}\" of \"{slot.Name}\" shows the region \"{regionName}\", which no atlas has.");
                // Without a size of its own the attachment takes the region's, and the scale
                // applies either way: a region 64 wide at scale 0.01 comes out 0.64 wide.
                var r = new RegionAttachment(name, region)
                {
                    X = Json.Float(a, "x") * scale,
                    Y = Json.Float(a, "y") * scale,
                    Rotation = Json.Float(a, "rotation"),
                    ScaleX = Json.Float(a, "scaleX", 1f),
                    ScaleY = Json.Float(a, "scaleY", 1f),
                    Width = Json.Float(a, "width", region.Width) * scale,
                    Height = Json.Float(a, "height", region.Height) * scale,
                    Color = Json.Color(a, "color", Color.White),
                };
                r.UpdateCorners();
                return r;
            }
            case "boundingbox":
            {
                var list = Array(a, "vertices", MaxVertices * 2, out int count);
                // Three pairs are the least that enclose an area. An odd count would leave an x
                // without its y, and a missing list counts 0 and fails here too.
                if (count < 6 || (count & 1) != 0)
                    throw new InvalidDataException($"The bounding box \"{name}\" of \"{slot.Name}\" needs at least three x, y pairs.");
                var vertices = new Vector2[count / 2];
                int i = 0;
                float x = 0f;
                foreach (var v in list)
                {
                    // Tested as a double before narrowing to float, and before scaling, so the
                    // bound of 1e9 is in the file's units.
                    if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Abs(d) > 1e9)
                        throw new InvalidDataException($"The bounding box \"{name}\" of \"{slot.Name}\" has a vertex that is not a number.");
                    // Even positions hold an x until the y after it completes the pair. With [
                    // -30, 0, 30, 0, ... ] at scale 0.01, i = 1 stores (-0.3, 0) in vertices[0]
                    // and i = 3 stores (0.3, 0) in vertices[1].
                    if ((i & 1) == 0) x = (float)d * scale;
                    else vertices[i / 2] = new Vector2(x, (float)d * scale);
                    i++;
                }
                return new BoundingBoxAttachment(name, vertices);
            }
            default:
                throw new InvalidDataException($"The attachment \"{name}\" of \"{slot.Name}\" is of the unknown type \"{type}\".");
        }
    }

    /// <summary>
    /// The values read here are defaults; an animation's event key takes them for whatever it does
    /// not give itself.
    /// </summary>
    private static EventData[] ReadEvents(JsonElement root)
    {
        var all = Object(root, "events");
        if (all.ValueKind != JsonValueKind.Object) return [];
        var events = new List<EventData>();
        foreach (var e in all.EnumerateObject())
        {
            if (events.Count >= MaxKeys) throw new InvalidDataException($"A skeleton has at most {MaxKeys} events.");
            events.Add(new EventData(e.Name) { Int = Json.Int(e.Value, "int"), Float = Json.Float(e.Value, "float"), String = Json.String(e.Value, "string") });
        }
        return [.. events];
    }

    private static SkeletonClip[] ReadAnimations(JsonElement root, BoneData[] bones, SlotData[] slots,
        Dictionary<string, SkeletonAttachment>[] attachments, EventData[] events, float scale)
    {
        var all = Object(root, "animations");
        if (all.ValueKind != JsonValueKind.Object) return [];
        var clips = new List<SkeletonClip>();
        foreach (var anim in all.EnumerateObject())
        {
            if (clips.Count >= MaxAnimations) throw new InvalidDataException($"A skeleton has at most {MaxAnimations} animations.");
            if (anim.Value.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"The animation \"{anim.Name}\" must be an object.");
            clips.Add(ReadAnimation(anim.Name, anim.Value, bones, slots, attachments, events, scale));
        }
        return [.. clips];
    }

    /// <summary>
    /// Collects bone timelines, then slot timelines, then events, and raises the duration to the
    /// latest end among them. An animation with no keys or events is valid and has duration 0, for
    /// which SkeletonClip.LocalTime returns 0.
    /// </summary>
    private static SkeletonClip ReadAnimation(string name, JsonElement anim, BoneData[] bones, SlotData[] slots,
        Dictionary<string, SkeletonAttachment>[] attachments, EventData[] events, float scale)
    {
        var timelines = new List<SkeletonTimeline>();
        float duration = 0f;
        // Worded to sit inside a sentence; Cap raises the first letter where a message starts with
        // it.
        string where = $"the animation \"{name}\"";

        var boneKeys = Object(anim, "bones");
        if (boneKeys.ValueKind == JsonValueKind.Object)
        {
            foreach (var entry in boneKeys.EnumerateObject())
            {
                var bone = System.Array.Find(bones, b => b.Name == entry.Name)
                    ?? throw new InvalidDataException($"{Cap(where)} keys the bone \"{entry.Name}\", which does not exist.");
                if (entry.Value.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"The keys of \"{bone.Name}\" in {where} must be an object.");
                foreach (var kind in entry.Value.EnumerateObject())
                {
                    string at = $"the {kind.Name} keys of \"{bone.Name}\" in {where}";
                    var keys = Keys(kind.Value, at);
                    // Fill infers the concrete timeline type, so each lambda reaches that type's
                    // own SetKey. Only translate takes the scale: x = 100 at scale 0.01 is stored
                    // as 1, while angles and scale factors are kept as written. Arguments run left
                    // to right, so Time checks that the key is an object before its values are
                    // read.
                    SkeletonTimeline timeline = kind.Name switch
                    {
                        "rotate" => Fill(new RotateTimeline(keys.Count, bone.Index), keys, at, (t, i, k) => t.SetKey(i, Time(k, at), Json.Float(k, "angle"))),
                        "translate" => Fill(new TranslateTimeline(keys.Count, bone.Index), keys, at, (t, i, k) => t.SetKey(i, Time(k, at), Json.Float(k, "x") * scale, Json.Float(k, "y") * scale)),
                        "scale" => Fill(new ScaleTimeline(keys.Count, bone.Index), keys, at, (t, i, k) => t.SetKey(i, Time(k, at), Json.Float(k, "x", 1f), Json.Float(k, "y", 1f))),
                        _ => throw new InvalidDataException($"{Cap(where)} keys \"{kind.Name}\" of \"{bone.Name}\"; bones key rotate, translate and scale."),
                    };
                    timelines.Add(timeline);
                    // Read after Fill, when all keys of the timeline are set.
                    duration = Math.Max(duration, timeline.Duration);
                }
            }
        }

        var slotKeys = Object(anim, "slots");
        if (slotKeys.ValueKind == JsonValueKind.Object)
        {
            foreach (var entry in slotKeys.EnumerateObject())
            {
                var slot = System.Array.Find(slots, s => s.Name == entry.Name)
                    ?? throw new InvalidDataException($"{Cap(where)} keys the slot \"{entry.Name}\", which does not exist.");
                if (entry.Value.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"The keys of \"{slot.Name}\" in {where} must be an object.");
                foreach (var kind in entry.Value.EnumerateObject())
                {
                    string at = $"the {kind.Name} keys of \"{slot.Name}\" in {where}";
                    var keys = Keys(kind.Value, at);
                    SkeletonTimeline timeline = kind.Name switch
                    {
                        "color" => Fill(new SlotColorTimeline(keys.Count, slot.Index), keys, at, (t, i, k) => t.SetKey(i, Time(k, at), Json.Color(k, "color", Color.White))),
                        "attachment" => Fill(new AttachmentTimeline(keys.Count, slot.Index), keys, at, (t, i, k) =>
                        {
                            // A key without a name is valid and passes null to SetKey. A name is
                            // checked against this slot's attachments, not those of other slots.
                            var a = Json.String(k, "name");
                            if (a is not null && !attachments[slot.Index].ContainsKey(a))
                                throw new InvalidDataException($"{Cap(at)} show \"{a}\", which the slot does not have.");
                            t.SetKey(i, Time(k, at), a);
                        }),
                        _ => throw new InvalidDataException($"{Cap(where)} keys \"{kind.Name}\" of \"{slot.Name}\"; slots key color and attachment."),
                    };
                    timelines.Add(timeline);
                    duration = Math.Max(duration, timeline.Duration);
                }
            }
        }

        var fired = new List<SkeletonEvent>();
        float last = 0f;
        foreach (var e in Array(anim, "events", MaxKeys, out _))
        {
            string eventName = Required(e, "name", $"An event of {where}");
            var data = System.Array.Find(events, d => d.Name == eventName)
                ?? throw new InvalidDataException($"{Cap(where)} fires the event \"{eventName}\", which is not listed under \"events\".");
            float time = Time(e, $"the events of {where}");
            // Playback fires the events crossed in one step in list order, so the list has to be
            // in time order for them to arrive that way. Equal times are allowed and keep their
            // order in the file.
            if (time < last) throw new InvalidDataException($"The events of {where} are not in time order.");
            last = time;
            // The key's own values win over the event's defaults. An empty string counts as given;
            // only a null falls back.
            fired.Add(new SkeletonEvent(data, time)
            {
                Int = Json.Int(e, "int", data.Int),
                Float = Json.Float(e, "float", data.Float),
                String = Json.String(e, "string") ?? data.String,
            });
            // Lengthens the clip for an event after the last key: keys ending at 1 and an event at
            // 1.5 give 1.5. FireCrossed never looks past the duration, so an event beyond it would
            // not fire.
            duration = Math.Max(duration, time);
        }

        return new SkeletonClip(name, [.. timelines], [.. fired], duration);
    }

    private static string Cap(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];

    /// <summary>
    /// Copies the elements into a list because timelines need the key count when constructed and
    /// Fill goes by index. An empty list is refused, so a timeline has at least one key.
    /// </summary>
    private static List<JsonElement> Keys(JsonElement list, string at)
    {
        if (list.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"{Cap(at)} must be a list.");
        int count = list.GetArrayLength();
        if (count == 0) throw new InvalidDataException($"{Cap(at)} are empty.");
        if (count > MaxKeys) throw new InvalidDataException($"{Cap(at)} are more than {MaxKeys}.");
        return [.. list.EnumerateArray()];
    }

    /// <summary>
    /// The object test comes first so that a bare number or string in the list is reported with its
    /// place in the file.
    /// </summary>
    private static float Time(JsonElement key, string at)
    {
        if (key.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{Cap(at)} must be objects.");
        float t = Json.Float(key, "time");
        if (t < 0f) throw new InvalidDataException($"{Cap(at)} have a negative time.");
        return t;
    }

    /// <summary>
    /// Sets the keys of a new timeline one by one, with their curves, and returns the same timeline
    /// so the call can stand as a switch arm. The set action stores time and value; order and curve
    /// are handled here, alike for all kinds.
    /// </summary>
    private static T Fill<T>(T timeline, List<JsonElement> keys, string at, Action<T, int, JsonElement> set) where T : SkeletonTimeline
    {
        float previous = 0f;
        // Allocated once outside the loop, since stack memory is freed only on return and would
        // pile up per key. Each four-number curve overwrites all four places.
        Span<float> c = stackalloc float[4];
        for (int i = 0; i < keys.Count; i++)
        {
            var k = keys[i];
            set(timeline, i, k);
            float time = Json.Float(k, "time");
            // Equal times pass, so 0, 0.5, 0.5 is accepted and 0, 1, 0.5 is not. Starting from 0
            // is enough because Time has already refused negatives.
            if (time < previous) throw new InvalidDataException($"{Cap(at)} are not in time order.");
            previous = time;
            // Attachment keys ignore any "curve", even a malformed one. For other kinds a missing
            // curve and "linear" come to the same: neither touches m_Curves.
            if (timeline is AttachmentTimeline || !k.TryGetProperty("curve", out var curve)) continue;
            if (curve.ValueKind == JsonValueKind.String)
            {
                string kind = curve.GetString()!;
                if (kind == "stepped") timeline.m_Curves.SetStepped(i);
                else if (kind != "linear") throw new InvalidDataException($"{Cap(at)} have the unknown curve \"{kind}\".");
            }
            else if (curve.ValueKind == JsonValueKind.Array && curve.GetArrayLength() == 4)
            {
                // Stays within c because the length was checked to be exactly 4.
                int j = 0;
                foreach (var v in curve.EnumerateArray())
                {
                    if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Abs(d) > 1e6)
                        throw new InvalidDataException($"{Cap(at)} have a curve that is not four numbers.");
                    c[j++] = (float)d;
                }
                timeline.m_Curves.SetBezier(i, c[0], c[1], c[2], c[3]);
            }
            else
            {
                throw new InvalidDataException($"{Cap(at)} have a curve that is neither \"linear\", \"stepped\" nor four numbers.");
            }
        }
        return timeline;
    }
}
