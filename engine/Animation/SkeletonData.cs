/*
 * Turns the JSON text of a rig into an object model that is looked up by name while parsing and by
 * index while playing. Parse fills bones, slots, skins and animations in that order, because each
 * slot and timeline stores the index of a bone or slot already read. Skeleton then evaluates each
 * timeline through Sample or SampleName, which rely on keys being in time order, and Shape bends
 * the progress between two keys. SkeletonAnimation.LoadData hands one parsed instance to everyone
 * who asks for the same unchanged file, so a change to its lists or Sprites shows in each rig
 * using it.
 */
using System.Globalization;
using System.Text.Json;

namespace CakeGame.Engine;

/// <summary>
/// A named-animation rig in our own JSON format: bones (a transform hierarchy), slots (sprite parts
/// hung on bones, with a colour and a current attachment), skins (attachment name to sprite path per
/// slot) and animations (keyframed bone transforms, slot colours and attachments, and events).
///
/// Positions are in reference-screen pixels; rotations in degrees; times in seconds.
/// <code>
/// { "bones": [ { "name": "root" }, { "name": "lid", "parent": "root", "x": 0, "y": 40 } ],
///   "slots": [ { "name": "lid", "bone": "lid", "attachment": "lid" } ],
///   "skins": { "default": { "lid": { "lid": "Anim/Box/lid" } } },
///   "animations": { "open": { "bones": { "lid": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 0.5, "angle": 30, "curve": "outBack" } ] } },
///                             "slots": { "lid": { "color": [ { "time": 0, "color": "ffffffff" } ] } },
///                             "events": [ { "time": 0.25, "name": "hit" } ] } } }
/// </code>
/// </summary>
public sealed class SkeletonData
{
    public string Name { get; init; } = "";
    /// <summary>
    /// A parent stands before its children. SkeletonAnimation builds the bone objects in one
    /// forward pass and reads the parent's object by index, so reordering this list breaks the
    /// hierarchy as well as the stored indices.
    /// </summary>
    public List<BoneData> Bones { get; } = new();
    /// <summary>
    /// List order is also draw order: SkeletonAnimation shows slot i with sortingOrder + i.
    /// </summary>
    public List<SlotData> Slots { get; } = new();
    /// <summary>skin -> slot -> attachment name -> sprite content path.</summary>
    public Dictionary<string, Dictionary<string, Dictionary<string, string>>> Skins { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, AnimationData> Animations { get; } = new(StringComparer.Ordinal);
    /// <summary>Where the rig's sprites come from: a rig loaded at run time with a texture page of its own
    /// maps its attachments' paths to regions of that page (null for a path it lacks: nothing is drawn).
    /// Null: sprites of the content.</summary>
    public Func<string, Sprite?>? Sprites { get; set; }

    /// <summary>
    /// Gives -1 when no bone has the name, and the first match when a name occurs twice.
    /// </summary>
    public int FindBone(string name) => Bones.FindIndex(b => b.Name == name);
    public int FindSlot(string name) => Slots.FindIndex(s => s.Name == name);
    public AnimationData? FindAnimation(string name) => Animations.GetValueOrDefault(name);

    /// <summary>Reads a rig; throws <see cref="FormatException"/> with a clear message when malformed.</summary>
    public static SkeletonData Parse(string json, string name)
    {
        JsonDocument doc;
        // LoadData catches FormatException but not JsonException, so broken JSON is rethrown as
        // the former to end in a log line and a null rig.
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { throw new FormatException($"animation '{name}': {e.Message}", e); }
        // The document can be disposed on return because the rig keeps only strings and numbers
        // read out of it, never a JsonElement.
        using (doc)
        {
            var root = doc.RootElement;
            var data = new SkeletonData { Name = name };
            if (root.TryGetProperty("bones", out var bones))
                foreach (var b in bones.EnumerateArray())
                {
                    var boneName = Str(b, "name") ?? throw new FormatException($"animation '{name}': a bone has no name");
                    // -1 marks a bone without a parent, which BuildObjects hangs directly under
                    // the component's own transform.
                    int parent = -1;
                    if (Str(b, "parent") is { } p)
                    {
                        // Only bones already added are searched, so a bone naming itself or a
                        // later one is rejected. This keeps the hierarchy free of cycles.
                        parent = data.FindBone(p);
                        if (parent < 0) throw new FormatException($"animation '{name}': bone '{boneName}' names unknown parent '{p}' (parents come first)");
                    }
                    data.Bones.Add(new BoneData(boneName, parent, Num(b, "x"), Num(b, "y"), Num(b, "rotation"), Num(b, "scaleX", 1), Num(b, "scaleY", 1)));
                }
            // A rig without bones still gets one at the origin with scale 1, so Bones[0] exists as
            // the default for slots that name no bone.
            if (data.Bones.Count == 0) data.Bones.Add(new BoneData("root", -1, 0, 0, 0, 1, 1));
            if (root.TryGetProperty("slots", out var slots))
                foreach (var s in slots.EnumerateArray())
                {
                    var slotName = Str(s, "name") ?? throw new FormatException($"animation '{name}': a slot has no name");
                    var boneName = Str(s, "bone") ?? data.Bones[0].Name;
                    int bone = data.FindBone(boneName);
                    if (bone < 0) throw new FormatException($"animation '{name}': slot '{slotName}' names unknown bone '{boneName}'");
                    data.Slots.Add(new SlotData(slotName, bone, Str(s, "attachment"), ParseColor(Str(s, "color"))));
                }
            // Slot and attachment names are stored here without being checked against the slots.
            // Skeleton.PathOf looks them up later and falls back to the "default" skin, then to
            // the attachment name itself.
            if (root.TryGetProperty("skins", out var skins))
                foreach (var skin in skins.EnumerateObject())
                {
                    var map = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
                    foreach (var slot in skin.Value.EnumerateObject())
                    {
                        var att = new Dictionary<string, string>(StringComparer.Ordinal);
                        foreach (var a in slot.Value.EnumerateObject()) att[a.Name] = a.Value.GetString() ?? "";
                        map[slot.Name] = att;
                    }
                    data.Skins[skin.Name] = map;
                }
            if (root.TryGetProperty("animations", out var anims))
                foreach (var a in anims.EnumerateObject())
                    data.Animations[a.Name] = ParseAnimation(data, a.Name, a.Value);
            return data;
        }
    }

    private static AnimationData ParseAnimation(SkeletonData data, string animName, JsonElement e)
    {
        var anim = new AnimationData(animName);
        if (e.TryGetProperty("bones", out var bones))
            foreach (var b in bones.EnumerateObject())
            {
                int bone = data.FindBone(b.Name);
                if (bone < 0) throw new FormatException($"animation '{data.Name}/{animName}': unknown bone '{b.Name}'");
                foreach (var tl in b.Value.EnumerateObject())
                {
                    var kind = tl.Name switch
                    {
                        "translate" => TimelineKind.Translate,
                        "rotate" => TimelineKind.Rotate,
                        "scale" => TimelineKind.Scale,
                        _ => throw new FormatException($"animation '{data.Name}/{animName}': unknown bone timeline '{tl.Name}'"),
                    };
                    var keys = new List<Keyframe>();
                    foreach (var k in tl.Value.EnumerateArray())
                    {
                        // Missing values become the neutral element of how Skeleton.Pose applies
                        // them: translate and rotate are added to the setup pose, so 0, and scale
                        // multiplies it, so 1. A scale key with only "x": 2 doubles the width and
                        // leaves the height alone.
                        var v = kind switch
                        {
                            TimelineKind.Rotate => new Vector4(Num(k, "angle"), 0, 0, 0),
                            TimelineKind.Scale => new Vector4(Num(k, "x", 1), Num(k, "y", 1), 0, 0),
                            _ => new Vector4(Num(k, "x"), Num(k, "y"), 0, 0),
                        };
                        keys.Add(new Keyframe(Num(k, "time"), v, ParseCurve(Str(k, "curve"))));
                    }
                    anim.Add(new Timeline(kind, bone, Sorted(keys)));
                }
            }
        if (e.TryGetProperty("slots", out var slots))
            foreach (var s in slots.EnumerateObject())
            {
                int slot = data.FindSlot(s.Name);
                if (slot < 0) throw new FormatException($"animation '{data.Name}/{animName}': unknown slot '{s.Name}'");
                if (s.Value.TryGetProperty("color", out var colors))
                {
                    var keys = new List<Keyframe>();
                    foreach (var k in colors.EnumerateArray())
                        keys.Add(new Keyframe(Num(k, "time"), ParseColor(Str(k, "color")).ToVector4(), ParseCurve(Str(k, "curve"))));
                    anim.Add(new Timeline(TimelineKind.Color, slot, Sorted(keys)));
                }
                if (s.Value.TryGetProperty("attachment", out var atts))
                {
                    var keys = new List<Keyframe>();
                    foreach (var k in atts.EnumerateArray())
                        keys.Add(new Keyframe(Num(k, "time"), Vector4.Zero, Curve.Stepped) { Name = Str(k, "name") });
                    anim.Add(new Timeline(TimelineKind.Attachment, slot, Sorted(keys)));
                }
            }
        if (e.TryGetProperty("events", out var events))
            foreach (var ev in events.EnumerateArray())
                anim.Events.Add(new AnimationEvent(Str(ev, "name") ?? "", Num(ev, "time"),
                    ev.TryGetProperty("int", out var i) ? i.GetInt32() : 0, Num(ev, "float"), Str(ev, "string") ?? ""));
        // Duration reads the last event as the latest one, which holds only after this sort.
        anim.Events.Sort((a, b) => a.Time.CompareTo(b.Time));
        // Set only when the file states it; otherwise the field stays null and Duration is worked
        // out from keys and events.
        if (e.TryGetProperty("duration", out var d)) anim.Duration = (float)d.GetDouble();
        return anim;
    }

    /// <summary>
    /// Sorts the given list in place and returns the same list. List.Sort is not stable, so keys
    /// with equal times may end up in either order.
    /// </summary>
    private static List<Keyframe> Sorted(List<Keyframe> keys)
    {
        keys.Sort((a, b) => a.Time.CompareTo(b.Time));
        return keys;
    }

    /// <summary>
    /// A value of another JSON type counts as absent, so a bone whose name is a number fails as
    /// having no name.
    /// </summary>
    private static string? Str(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static float Num(JsonElement e, string name, float fallback = 0f) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? (float)v.GetDouble() : fallback;

    private static Curve ParseCurve(string? s) => s switch
    {
        null or "" or "linear" => Curve.Linear,
        "stepped" => Curve.Stepped,
        "inSine" => Curve.InSine,
        "outSine" => Curve.OutSine,
        "inOutSine" => Curve.InOutSine,
        "outBack" => Curve.OutBack,
        "inBack" => Curve.InBack,
        "outBounce" => Curve.OutBounce,
        "outCubic" => Curve.OutCubic,
        "inCubic" => Curve.InCubic,
        _ => throw new FormatException($"unknown curve '{s}'"),
    };

    /// <summary>"rrggbbaa" or "rrggbb" (with or without '#'); null gives white.</summary>
    public static Color ParseColor(string? hex)
    {
        // Slots and colour keys may leave their colour out, and white leaves a sprite untinted
        // because colours are multiplied together.
        if (string.IsNullOrEmpty(hex)) return Color.White;
        var h = hex.TrimStart('#');
        if ((h.Length != 6 && h.Length != 8) || !uint.TryParse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            throw new FormatException($"bad colour '{hex}'");
        // Six digits lack alpha, so they move up one byte and get full alpha: "ff8000" becomes
        // 0xff8000ff, then R 255, G 128, B 0, A 255.
        if (h.Length == 6) v = (v << 8) | 0xff;
        return new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }
}

public sealed record BoneData(string Name, int Parent, float X, float Y, float Rotation, float ScaleX, float ScaleY);

public sealed record SlotData(string Name, int Bone, string? Attachment, Color Color);

public sealed record AnimationEvent(string Name, float Time, int Int, float Float, string String);

public enum TimelineKind { Translate, Rotate, Scale, Color, Attachment }

public enum Curve { Linear, Stepped, InSine, OutSine, InOutSine, InCubic, OutCubic, InBack, OutBack, OutBounce }

public sealed record Keyframe(float Time, Vector4 Value, Curve Curve)
{
    public string? Name { get; init; }
}

/// <summary>
/// Target is an index into Bones for Translate, Rotate and Scale, and into Slots for Color and
/// Attachment. Keys must be sorted by time.
/// </summary>
public sealed record Timeline(TimelineKind Kind, int Target, List<Keyframe> Keys);

public sealed class AnimationData(string name)
{
    private float? _duration;
    public string Name { get; } = name;
    public List<Timeline> Timelines { get; } = new();
    public List<AnimationEvent> Events { get; } = new();

    /// <summary>Explicit "duration", else the last key or event.</summary>
    public float Duration
    {
        // Computed afresh on each read while no duration is set, from the last element of each
        // list. Keys ending at 0.5 and a last event at 0.25 give 0.5; an animation with neither
        // gives 0.
        get => _duration ?? Math.Max(Timelines.Count == 0 ? 0 : Timelines.Max(t => t.Keys.Count == 0 ? 0 : t.Keys[^1].Time),
                                     Events.Count == 0 ? 0 : Events[^1].Time);
        set => _duration = value;
    }

    internal void Add(Timeline t) => Timelines.Add(t);

    /// <summary>The value of a timeline at a time: held before the first and after the last key.</summary>
    public static Vector4 Sample(List<Keyframe> keys, float time)
    {
        if (keys.Count == 0) return Vector4.Zero;
        if (time <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            // Skips on until the first key later than the time, so a.Time <= time < b.Time with
            // sorted keys. At a time shared by two keys the later in the list wins, which allows a
            // sudden jump.
            if (time >= b.Time) continue;
            var a = keys[i - 1];
            // Stepping is decided by the key that starts the span, whereas any other curve comes
            // from the key that ends it.
            if (a.Curve == Curve.Stepped) return a.Value;
            float span = b.Time - a.Time;
            float u = span <= 0 ? 1 : (time - a.Time) / span;
            // With angle 0 at 0 s and angle 30 at 0.5 s on outBack, time 0.25 gives u = 0.5, Shape
            // about 1.088 and an angle near 32.6. Lerp does not clamp, so the overshoot survives.
            return Vector4.Lerp(a.Value, b.Value, Shape(b.Curve, u));
        }
        return keys[^1].Value;
    }

    public static string? SampleName(List<Keyframe> keys, float time)
    {
        // Null can mean either that the time is before the first key or that the current key
        // clears the slot. Skeleton.Pose calls this only from the first key's time on, so the
        // setup attachment stays until then.
        string? current = null;
        foreach (var k in keys)
        {
            if (k.Time > time) break;
            current = k.Name;
        }
        return current ?? (keys.Count > 0 && time < keys[0].Time ? null : current);
    }

    /// <summary>
    /// Maps progress 0..1 to a blend factor, which the back curves push outside that range: InBack
    /// at 0.5 gives about -0.088.
    /// </summary>
    internal static float Shape(Curve c, float u)
    {
        const float s = 1.70158f;
        switch (c)
        {
            // Reached when only the ending key is stepped: factor 0 holds the earlier value until
            // that key's time.
            case Curve.Stepped: return 0;
            case Curve.InSine: return 1 - MathF.Cos(u * MathF.PI / 2);
            case Curve.OutSine: return MathF.Sin(u * MathF.PI / 2);
            case Curve.InOutSine: return -(MathF.Cos(MathF.PI * u) - 1) / 2;
            case Curve.InCubic: return u * u * u;
            case Curve.OutCubic: { float v = u - 1; return v * v * v + 1; }
            case Curve.InBack: return u * u * ((s + 1) * u - s);
            case Curve.OutBack: { float v = u - 1; return v * v * ((s + 1) * v + s) + 1; }
            // Four parabola arcs, each shifting u to its own centre and adding the height of its
            // low point. For u = 0.5 the second arc applies: u becomes about -0.045 and the result
            // is about 0.766.
            case Curve.OutBounce:
                if (u < 1 / 2.75f) return 7.5625f * u * u;
                if (u < 2 / 2.75f) { u -= 1.5f / 2.75f; return 7.5625f * u * u + 0.75f; }
                if (u < 2.5f / 2.75f) { u -= 2.25f / 2.75f; return 7.5625f * u * u + 0.9375f; }
                u -= 2.625f / 2.75f; return 7.5625f * u * u + 0.984375f;
            default: return u;
        }
    }
}
