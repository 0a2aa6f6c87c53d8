/*
 * Serialises one glTF animation as UTF-8 JSON for a clip file. Write walks the channels, chooses a
 * property name and a converter for each, and hands both to Curves, which splits the vector or
 * quaternion keys into scalar curves through Key. They share one Utf8JsonWriter and write in
 * document order, so each helper has to close what it opens. A channel whose property a clip
 * cannot hold goes into the caller's notes, and the rest of the clip is still written.
 */
using System.Numerics;
using System.Text.Json;
using SharpGLTF.Schema2;

namespace Quorvel.Tools.Build.Models;

/// <summary>
/// A glTF animation as an ".anim" clip (src/Quorvel.Engine/Animation/AnimFormat.md): each channel's translation,
/// rotation or scale as one curve per component on the node's path from the template's root, mirrored like the
/// geometry. Imported clips loop; a controller's state decides how they play.
/// </summary>
internal static class ClipFileWriter
{
    public const string Extension = ".anim";

    public static byte[] Write(Animation animation, List<string> notes)
    {
        using var stream = new MemoryStream();
        // The writer buffers, so its block ends before ToArray reads the stream; otherwise the
        // closing part of the JSON would be missing.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteNumber("length", animation.Duration);
            w.WriteBoolean("loop", true);
            w.WriteStartArray("curves");
            foreach (var channel in animation.Channels)
            {
                // A channel without a target node has no path to animate and is skipped without a
                // note.
                if (channel.TargetNode is not { } node)
                {
                    continue;
                }

                var path = NodeNames.PathOf(node);
                switch (channel.TargetNodePath)
                {
                    case PropertyPath.translation:
                        // The signs here and for rotation must match Handedness.Point and
                        // Handedness.Rotation, which place the same nodes in the template: (1, 2,
                        // 3) becomes (-1, 2, 3).
                        Curves(w, path, "localPosition", channel.GetTranslationSampler(), v => [-v.X, v.Y, v.Z], "xyz");
                        break;
                    case PropertyPath.rotation:
                        Curves(w, path, "localRotation", channel.GetRotationSampler(), q => [q.X, -q.Y, -q.Z, q.W], "xyzw");
                        break;
                    case PropertyPath.scale:
                        // Mirroring x leaves a scale along the axes unchanged, so no sign flips.
                        Curves(w, path, "localScale", channel.GetScaleSampler(), v => [v.X, v.Y, v.Z], "xyz");
                        break;
                    default:
                        notes.Add($"animation '{animation.Name}' animates {channel.TargetNodePath} of node '{node.Name}', which clips cannot hold; left out");
                        break;
                }
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        return stream.ToArray();
    }

    /// <summary>One curve per component; <paramref name="components"/> converts a value (and, being linear, a tangent).</summary>
    static void Curves<T>(Utf8JsonWriter w, string path, string property, IAnimationSampler<T> sampler, Func<T, float[]> components, string axes)
    {
        bool cubic = sampler.InterpolationMode == AnimationInterpolationMode.CUBICSPLINE;
        // Keys are converted once, before the loop over axes; the list for the other interpolation
        // mode stays empty.
        var linear = cubic ? [] : sampler.GetLinearKeys().Select(k => (k.Item1, components(k.Item2))).ToArray();
        var hermite = cubic
            ? sampler.GetCubicKeys().Select(k => (k.Item1, In: components(k.Item2.Item1), Value: components(k.Item2.Item2), Out: components(k.Item2.Item3))).ToArray()
            : [];
        // The axis letter's position is also the component's index, so axes may not be longer than
        // the array the converter returns: for a rotation, c = 3 writes "localRotation.w" from
        // value[3].
        for (int c = 0; c < axes.Length; c++)
        {
            w.WriteStartObject();
            w.WriteString("path", path);
            w.WriteString("property", $"{property}.{axes[c]}");
            w.WriteString("interpolation", cubic ? "hermite" : sampler.InterpolationMode == AnimationInterpolationMode.STEP ? "step" : "linear");
            w.WriteStartArray("keys");
            if (cubic)
            {
                foreach (var (time, tangentIn, value, tangentOut) in hermite)
                {
                    // The sampler gives tangent in, value, tangent out; the file's key is time,
                    // value, tangent in, tangent out.
                    Key(w, time, value[c], tangentIn[c], tangentOut[c]);
                }
            }
            else
            {
                foreach (var (time, value) in linear)
                {
                    Key(w, time, value[c]);
                }
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }
    }

    static void Key(Utf8JsonWriter w, float time, params float[] values)
    {
        w.WriteStartArray();
        // Five decimals keep the file small: 1/30 s is written as 0.03333.
        w.WriteNumberValue(MathF.Round(time, 5));
        foreach (var v in values)
        {
            w.WriteNumberValue(MathF.Round(v, 5));
        }

        w.WriteEndArray();
    }
}
