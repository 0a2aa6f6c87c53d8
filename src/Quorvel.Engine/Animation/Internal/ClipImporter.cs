/*
 * Parses clip JSON into an AnimationClip whose curves and events are sorted by time and whose
 * length is worked out when the file gives none. Import calls Read, which hands entries one at a
 * time to ReadCurve and ReadEvent. Both return null and set the fault text on failure; Read
 * prefixes the entry's index, and Import turns the text into one reported error. Optional fields
 * with unusable values mostly fall back to defaults instead of failing the clip.
 */
using System.Text.Json;

namespace Quorvel.Engine.Internal;

/// <summary>An ".anim" file (AnimFormat.md): curves and events; any fault loads nothing, with one line naming it.</summary>
internal sealed class ClipImporter : AssetImporter
{
    public override string Id => "clip";
    public override string[] Extensions => [".anim"];
    public override Type MainType => typeof(AnimationClip);

    public override EngineObject[]? Import(ImportContext context)
    {
        // The parsed document is disposed when Import returns, so Read must copy out what the clip
        // keeps and hold on to no JsonElement.
        using var doc = context.ParseJson();
        if (doc is null)
            return null;
        var clip = Read(doc.RootElement, context, out var fault);
        if (clip is null)
        {
            context.Error(fault + "; the clip is not loaded");
            return null;
        }
        clip.name = context.Name;
        return [clip];
    }

    static AnimationClip? Read(JsonElement top, ImportContext context, out string fault)
    {
        fault = "";
        if (top.ValueKind != JsonValueKind.Object)
        {
            fault = "a clip file holds one JSON object";
            return null;
        }
        var curves = new List<ClipCurve>();
        var events = new List<AnimationEvent>();
        // Greatest time seen in any key or event, used as the clip length when the file gives
        // none. Starting at 0 keeps that fallback from going negative: curves ending at 1.5 and an
        // event at 2 give 2.
        float latest = 0f;
        if (top.TryGetProperty("curves", out var list))
        {
            if (list.ValueKind != JsonValueKind.Array)
            {
                fault = "\"curves\" is not an array";
                return null;
            }
            int i = 0;
            foreach (var entry in list.EnumerateArray())
            {
                var curve = ReadCurve(entry, out fault);
                if (curve is null)
                {
                    fault = $"curves[{i}]: {fault}";
                    return null;
                }
                // ReadCurve has sorted the keys, so the last one is the latest. An empty "keys"
                // array is accepted and has no last key to read.
                if (curve.Curve.length > 0)
                    latest = MathF.Max(latest, curve.Curve[curve.Curve.length - 1].time);
                curves.Add(curve);
                i++;
            }
        }
        if (top.TryGetProperty("events", out var eventList))
        {
            if (eventList.ValueKind != JsonValueKind.Array)
            {
                fault = "\"events\" is not an array";
                return null;
            }
            var reader = new ValueReader(new ReadContext(context.Source, context.Resolver));
            int i = 0;
            foreach (var entry in eventList.EnumerateArray())
            {
                var e = ReadEvent(entry, reader, out fault);
                if (e is null)
                {
                    fault = $"events[{i}]: {fault}";
                    return null;
                }
                latest = MathF.Max(latest, e.time);
                events.Add(e);
                i++;
            }
        }
        // Puts events in ascending time whatever their order in the file. List.Sort is not stable,
        // so events at the same time have no guaranteed order among themselves.
        events.Sort(static (a, b) => a.time.CompareTo(b.time));
        // A positive "length" wins even if keys or events lie beyond it. A missing, unreadable,
        // zero or negative one gives way to the latest time found.
        float length = top.TryGetProperty("length", out var l) && JsonText.TryFloat(l, out var len) && len > 0 ? (float)len : latest;
        float frameRate = JsonText.Float(top, "frameRate", 60f);
        bool loop = top.TryGetProperty("loop", out var lp) && lp.ValueKind == JsonValueKind.True;
        return new AnimationClip(length, frameRate > 0 ? frameRate : 60f, loop, curves.ToArray(), events.ToArray());
    }

    static ClipCurve? ReadCurve(JsonElement entry, out string fault)
    {
        fault = "";
        if (entry.ValueKind != JsonValueKind.Object)
        {
            fault = "a curve is a JSON object";
            return null;
        }
        var property = JsonText.String(entry, "property");
        if (string.IsNullOrEmpty(property))
        {
            fault = "a curve needs a \"property\"";
            return null;
        }
        var path = JsonText.String(entry, "path") ?? "";
        var component = JsonText.String(entry, "component") ?? "Transform";
        // An index that is not a whole number from 0 to 63 becomes 0 and is no fault: 63 is kept,
        // 64 turns into 0.
        int materialIndex = entry.TryGetProperty("materialIndex", out var mi) && JsonText.Long(mi) is { } m and >= 0 and < 64 ? (int)m : 0;
        var interpolation = JsonText.String(entry, "interpolation") ?? "linear";
        if (interpolation is not ("linear" or "step" or "smooth" or "hermite"))
        {
            fault = $"unknown interpolation '{interpolation}'";
            return null;
        }
        if (!entry.TryGetProperty("keys", out var keys) || keys.ValueKind != JsonValueKind.Array)
        {
            fault = $"the curve of '{property}' needs \"keys\"";
            return null;
        }
        var frames = new List<(Keyframe Key, bool Given)>();
        bool allTangents = true;
        foreach (var k in keys.EnumerateArray())
        {
            // Two numbers leave the tangents to WithTangents and four supply both. Three would
            // give an in tangent without an out tangent, so that count is refused.
            var numbers = JsonText.Floats(k, 4, 2);
            if (numbers is null || numbers.Length == 3)
            {
                fault = $"a key of '{property}' is not [time, value] or [time, value, inTangent, outTangent]";
                return null;
            }
            // Stays true when there are no keys, so an empty "hermite" curve passes the check
            // below.
            allTangents &= numbers.Length == 4;
            // The zero tangents of a two-number key are overwritten later; the Given flag is what
            // tells them from tangents of 0 written in the file.
            frames.Add((new Keyframe(numbers[0], numbers[1], numbers.Length == 4 ? numbers[2] : 0f, numbers.Length == 4 ? numbers[3] : 0f),
                numbers.Length == 4));
        }
        if (interpolation == "hermite" && !allTangents)
        {
            fault = $"a \"hermite\" curve of '{property}' needs both tangents on every key";
            return null;
        }
        // Must come before WithTangents, which takes slopes from neighbouring keys and relies on
        // their times not decreasing.
        frames.Sort(static (a, b) => a.Key.time.CompareTo(b.Key.time));
        return new ClipCurve(path, component, property, materialIndex, new AnimationCurve(WithTangents(frames, interpolation)));
    }

    /// <summary>Keys given with their tangents keep them; the others get the slopes their interpolation means.</summary>
    static Keyframe[] WithTangents(List<(Keyframe Key, bool Given)> frames, string interpolation)
    {
        var keys = frames.Select(f => f.Key).ToArray();
        for (int i = 0; i < keys.Length; i++)
        {
            if (frames[i].Given)
                continue;
            // The first key has no segment before it and the last none after it; the missing side
            // counts as flat.
            float before = i > 0 ? Slope(keys[i - 1], keys[i]) : 0f;
            float after = i < keys.Length - 1 ? Slope(keys[i], keys[i + 1]) : 0f;
            switch (interpolation)
            {
                case "step":
                    keys[i].inTangent = float.PositiveInfinity;
                    keys[i].outTangent = float.PositiveInfinity;
                    break;
                case "smooth":
                    // An inner key takes the slope between its two neighbours, an end key that of
                    // its single segment, a lone key 0. Keys (0,0), (1,2), (3,3) get slopes 2, 1
                    // and 0.5.
                    float s = i > 0 && i < keys.Length - 1 ? Slope(keys[i - 1], keys[i + 1]) : i > 0 ? before : after;
                    keys[i].inTangent = s;
                    keys[i].outTangent = s;
                    break;
                default:
                    // Linear: each side follows its own segment, so with keys (0,0), (1,2), (3,3)
                    // the middle key gets 2 in and 0.5 out. Hermite keys do not get here, since
                    // all of them carry their tangents.
                    keys[i].inTangent = before;
                    keys[i].outTangent = after;
                    break;
            }
        }
        return keys;
    }

    /// <summary>
    /// Two keys at the same time give 0, which avoids dividing by zero.
    /// </summary>
    static float Slope(Keyframe a, Keyframe b) => b.time > a.time ? (b.value - a.value) / (b.time - a.time) : 0f;

    /// <summary>
    /// Only "function" and "time" are required. The parameters default to 0 or an empty string, and
    /// an "int" outside the 32-bit range also becomes 0 instead of being cut off by the cast.
    /// </summary>
    static AnimationEvent? ReadEvent(JsonElement entry, ValueReader reader, out string fault)
    {
        fault = "";
        var function = entry.ValueKind == JsonValueKind.Object ? JsonText.String(entry, "function") : null;
        if (string.IsNullOrEmpty(function) || !entry.TryGetProperty("time", out var t) || !JsonText.TryFloat(t, out var time))
        {
            fault = "an event needs a \"function\" and a \"time\"";
            return null;
        }
        var e = new AnimationEvent
        {
            time = (float)time,
            functionName = function,
            floatParameter = JsonText.Float(entry, "float", 0f),
            intParameter = entry.TryGetProperty("int", out var n) && JsonText.Long(n) is { } v and >= int.MinValue and <= int.MaxValue ? (int)v : 0,
            stringParameter = JsonText.String(entry, "string") ?? "",
        };
        // A reference that cannot be read, or that is no EngineObject, is no fault here: the event
        // still loads, without the object.
        if (entry.TryGetProperty("object", out var o) && o.ValueKind == JsonValueKind.Object
            && reader.TryRead(o, typeof(EngineObject), "object", null, out var asset))
            e.objectReferenceParameter = asset as EngineObject;
        return e;
    }
}
