/*
 * Turns a skeleton's JSON into a SkeletonData whose parts refer to each other by array index
 * instead of name. Import parses the text and hands the root to Read, which loads the atlas, then
 * bones, slots and animations; each stage looks up names in what was built before it, so the order
 * is fixed. Faults in the data are thrown as FormatException at any depth and caught in Import, so
 * a half-read skeleton never gets out. SkeletonPose and SkeletonTrack rely on the resulting
 * indices and on keys sorted by time.
 */
using System.Text.Json;

namespace Quorvel.Engine.Internal;

/// <summary>A ".skeleton" file (SkeletonFormat.md); any fault loads nothing, with one line naming it.</summary>
internal sealed class SkeletonImporter : AssetImporter
{
    public override string Id => "skeleton";
    public override string[] Extensions => [".skeleton"];
    public override Type MainType => typeof(SkeletonData);

    public override EngineObject[]? Import(ImportContext context)
    {
        // The document is disposed when Import returns, so Read has to copy out strings and
        // numbers; a JsonElement kept in the result would be unusable.
        using var doc = context.ParseJson();
        if (doc is null)
            return null;
        try
        {
            var data = Read(doc.RootElement, context);
            data.name = context.Name;
            return [data];
        }
        catch (FormatException e)
        {
            context.Error(e.Message + "; the skeleton is not loaded");
            return null;
        }
    }

    static SkeletonData Read(JsonElement top, ImportContext context)
    {
        if (top.ValueKind != JsonValueKind.Object)
            throw new FormatException("a skeleton file holds one JSON object");
        var reader = new ValueReader(new ReadContext(context.Source, context.Resolver));
        SpriteAtlas? atlas = null;
        // A missing property, a failed read and an asset of another type all leave atlas null and
        // end in the same error below. It has to load first because ReadSlots takes sprites from
        // it.
        if (top.TryGetProperty("atlas", out var a) && reader.TryRead(a, typeof(SpriteAtlas), "atlas", null, out var loaded))
            atlas = loaded as SpriteAtlas;
        if (atlas is null)
            throw new FormatException("its \"atlas\" does not load");
        var bones = ReadBones(top);
        var slots = ReadSlots(top, bones, atlas);
        var animations = new List<SkeletonMotion>();
        if (top.TryGetProperty("animations", out var list))
        {
            if (list.ValueKind != JsonValueKind.Object)
                throw new FormatException("\"animations\" is not an object");
            foreach (var entry in list.EnumerateObject())
                animations.Add(ReadAnimation(entry.Name, entry.Value, bones, slots));
        }
        return new SkeletonData(atlas, bones, slots, animations.ToArray());
    }

    /// <summary>
    /// A missing property gives an empty sequence: ReadBones rejects that, while slots and events
    /// may be absent. With no yield here, the whole array is checked at the call, before the first
    /// element is handed out.
    /// </summary>
    static IEnumerable<JsonElement> Objects(JsonElement top, string property)
    {
        if (!top.TryGetProperty(property, out var list))
            return [];
        if (list.ValueKind != JsonValueKind.Array || list.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.Object))
            throw new FormatException($"\"{property}\" is not an array of objects");
        return list.EnumerateArray();
    }

    static BoneSetup[] ReadBones(JsonElement top)
    {
        var bones = new List<BoneSetup>();
        foreach (var b in Objects(top, "bones"))
        {
            var name = JsonText.String(b, "name");
            if (string.IsNullOrEmpty(name))
                throw new FormatException($"bones[{bones.Count}] has no \"name\"");
            if (bones.Any(x => x.Name == name))
                throw new FormatException($"bone '{name}' is declared twice");
            int parent = -1;
            if (JsonText.String(b, "parent") is { } parentName)
            {
                // Searches just the bones read so far, so a parent's index is lower than its
                // child's, and self-parenting or a cycle ends in the error.
                // SkeletonPose.UpdateWorld needs this order for its single pass. For root, arm
                // (parent root) and hand (parent arm) the parents are -1, 0 and 1.
                parent = bones.FindIndex(x => x.Name == parentName);
                if (parent < 0)
                    throw new FormatException($"bone '{name}': its parent '{parentName}' is not declared before it");
            }
            bones.Add(new BoneSetup(name, parent, JsonText.Float(b, "x", 0f), JsonText.Float(b, "y", 0f), JsonText.Float(b, "rotation", 0f),
                JsonText.Float(b, "scaleX", 1f), JsonText.Float(b, "scaleY", 1f)));
        }
        if (bones.Count == 0)
            throw new FormatException("a skeleton needs at least one bone");
        return bones.ToArray();
    }

    static SlotSetup[] ReadSlots(JsonElement top, BoneSetup[] bones, SpriteAtlas atlas)
    {
        // Kept in file order, which SkeletonQuads draws from back to front, so reordering slots
        // changes what covers what.
        var slots = new List<SlotSetup>();
        foreach (var s in Objects(top, "slots"))
        {
            var name = JsonText.String(s, "name");
            if (string.IsNullOrEmpty(name) || slots.Any(x => x.Name == name))
                throw new FormatException(string.IsNullOrEmpty(name) ? $"slots[{slots.Count}] has no \"name\"" : $"slot '{name}' is declared twice");
            var boneName = JsonText.String(s, "bone");
            int bone = Array.FindIndex(bones, b => b.Name == boneName);
            if (bone < 0)
                throw new FormatException($"slot '{name}': bone '{boneName}' is not declared");
            var attachments = new List<AttachmentSetup>();
            if (s.TryGetProperty("attachments", out var map))
            {
                if (map.ValueKind != JsonValueKind.Object)
                    throw new FormatException($"slot '{name}': \"attachments\" is not an object");
                foreach (var p in map.EnumerateObject())
                {
                    // A value that is not an object, a missing "sprite" and a sprite the atlas
                    // lacks all come out as null, so one check rejects them and the reads from
                    // p.Value further down have an object to work on.
                    var spriteName = p.Value.ValueKind == JsonValueKind.Object ? JsonText.String(p.Value, "sprite") : null;
                    var sprite = spriteName is null ? null : atlas.GetSprite(spriteName);
                    if (sprite is null)
                        throw new FormatException($"slot '{name}': attachment '{p.Name}' shows sprite '{spriteName}', which atlas '{atlas.name}' does not have");
                    attachments.Add(new AttachmentSetup(p.Name, sprite, JsonText.Float(p.Value, "x", 0f), JsonText.Float(p.Value, "y", 0f),
                        JsonText.Float(p.Value, "rotation", 0f), JsonText.Float(p.Value, "scaleX", 1f), JsonText.Float(p.Value, "scaleY", 1f)));
                }
            }
            // Stays -1, showing nothing, when the slot names no "attachment"; a name can be
            // resolved only now that the list is complete.
            int shown = -1;
            if (JsonText.String(s, "attachment") is { } setup)
            {
                shown = attachments.FindIndex(x => x.Name == setup);
                if (shown < 0)
                    throw new FormatException($"slot '{name}': its attachment '{setup}' is not among its attachments");
            }
            // No "color" means white, which leaves the tint multiplied in by SkeletonQuads
            // unchanged; one that is present but unreadable is an error instead of a silent white.
            var color = s.TryGetProperty("color", out var c) ? JsonText.Color(c) ?? throw new FormatException($"slot '{name}': \"color\" is not a colour") : Color.white;
            slots.Add(new SlotSetup(name, bone, shown, color, attachments.ToArray()));
        }
        return slots.ToArray();
    }

    static SkeletonMotion ReadAnimation(string name, JsonElement a, BoneSetup[] bones, SlotSetup[] slots)
    {
        if (a.ValueKind != JsonValueKind.Object)
            throw new FormatException($"animation '{name}' is not an object");
        float latest = 0f;
        // Reads one channel and, as a side effect, pushes latest up to its last key time. Null
        // means the property is absent, which tells SkeletonPose.Apply to leave that channel as it
        // is; values excludes the time, hence the + 1.
        KeyTrack? Keys(JsonElement owner, string property, int values, string where)
        {
            if (!owner.TryGetProperty(property, out var list))
                return null;
            if (list.ValueKind != JsonValueKind.Array)
                throw new FormatException($"animation '{name}': {where} \"{property}\" is not an array");
            var keys = new List<float[]>();
            foreach (var k in list.EnumerateArray())
                keys.Add(JsonText.Floats(k, values + 1) ?? throw new FormatException($"animation '{name}': a key of {where} \"{property}\" is not {values + 1} numbers"));
            // KeyTrack's binary search needs ascending times, while the file may list keys in any
            // order. Translate keys [1, 5, 0] and [0, 0, 0] become 0, 0, 0, 1, 5, 0 with stride 3,
            // and latest becomes at least 1.
            var packed = keys.OrderBy(k => k[0]).SelectMany(k => k).ToArray();
            var track = new KeyTrack(packed, values + 1);
            latest = MathF.Max(latest, track.LastTime);
            return track;
        }
        var boneTimelines = new List<BoneTimeline>();
        if (a.TryGetProperty("bones", out var boneMap) && boneMap.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in boneMap.EnumerateObject())
            {
                int bone = Array.FindIndex(bones, b => b.Name == p.Name);
                if (bone < 0 || p.Value.ValueKind != JsonValueKind.Object)
                    throw new FormatException($"animation '{name}' animates bone '{p.Name}', which is not declared");
                var where = $"bone '{p.Name}'";
                boneTimelines.Add(new BoneTimeline(bone, Keys(p.Value, "rotate", 1, where), Keys(p.Value, "translate", 2, where), Keys(p.Value, "scale", 2, where)));
            }
        }
        var slotTimelines = new List<SlotTimeline>();
        if (a.TryGetProperty("slots", out var slotMap) && slotMap.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in slotMap.EnumerateObject())
            {
                int slot = Array.FindIndex(slots, s => s.Name == p.Name);
                if (slot < 0 || p.Value.ValueKind != JsonValueKind.Object)
                    throw new FormatException($"animation '{name}' animates slot '{p.Name}', which is not declared");
                var (times, shown) = AttachmentKeys(name, p.Value, slots[slot]);
                if (times is not null)
                    latest = MathF.Max(latest, times.LastTime);
                slotTimelines.Add(new SlotTimeline(slot, times, shown, Keys(p.Value, "color", 4, $"slot '{p.Name}'")));
            }
        }
        var events = new List<SkeletonEvent>();
        foreach (var e in Objects(a, "events"))
        {
            var eventName = JsonText.String(e, "name");
            if (string.IsNullOrEmpty(eventName) || !e.TryGetProperty("time", out var t) || !JsonText.TryFloat(t, out var time))
                throw new FormatException($"animation '{name}': an event needs a \"name\" and a \"time\"");
            // Optional: a missing or unreadable number, or one outside the int range such as
            // 3000000000, becomes 0 and does not fail the load.
            int intValue = e.TryGetProperty("int", out var iv) && JsonText.Long(iv) is { } l and >= int.MinValue and <= int.MaxValue ? (int)l : 0;
            events.Add(new SkeletonEvent(eventName, (float)time, intValue, JsonText.Float(e, "float", 0f), JsonText.String(e, "string") ?? ""));
            latest = MathF.Max(latest, (float)time);
        }
        // SkeletonTrack.Collect reports events in array order, so sorting makes them fire by time
        // within a loop.
        events.Sort(static (x, y) => x.time.CompareTo(y.time));
        // A positive "duration" wins even when keys run past it; otherwise the last key or event
        // sets the length. Keys ending at 1.2 and an event at 1.5 give 1.5, and an animation with
        // neither lasts 0.
        float duration = a.TryGetProperty("duration", out var d) && JsonText.TryFloat(d, out var dv) && dv > 0 ? (float)dv : latest;
        return new SkeletonMotion(name, duration, boneTimelines.ToArray(), slotTimelines.ToArray(), events.ToArray());
    }

    /// <summary>
    /// Returns key times and attachment indices matched by position, so that KeyAt's result on the
    /// first indexes the second; sorting them as pairs before the split keeps them matched. With
    /// "open" at index 1, the keys [0.5, null] and [0, "open"] give times 0, 0.5 and indices 1, -1.
    /// </summary>
    static (KeyTrack?, int[]) AttachmentKeys(string animation, JsonElement owner, SlotSetup slot)
    {
        if (!owner.TryGetProperty("attachment", out var list))
            return (null, []);
        if (list.ValueKind != JsonValueKind.Array)
            throw new FormatException($"animation '{animation}': slot '{slot.Name}' \"attachment\" is not an array");
        var keys = new List<(float Time, int Shown)>();
        foreach (var k in list.EnumerateArray())
        {
            // The kind is tested first because GetArrayLength throws InvalidOperationException on
            // anything but an array, and Import catches only FormatException.
            if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() != 2 || !JsonText.TryFloat(k[0], out var time)
                || k[1].ValueKind is not (JsonValueKind.String or JsonValueKind.Null))
                throw new FormatException($"animation '{animation}': a key of slot '{slot.Name}' \"attachment\" is not [time, name or null]");
            int shown = -1;
            if (k[1].ValueKind == JsonValueKind.String)
            {
                shown = slot.IndexOf(k[1].GetString()!);
                if (shown < 0)
                    throw new FormatException($"animation '{animation}': slot '{slot.Name}' has no attachment '{k[1].GetString()}'");
            }
            keys.Add(((float)time, shown));
        }
        keys.Sort(static (x, y) => x.Time.CompareTo(y.Time));
        return (new KeyTrack(keys.Select(k => k.Time).ToArray(), 1), keys.Select(k => k.Shown).ToArray());
    }
}
