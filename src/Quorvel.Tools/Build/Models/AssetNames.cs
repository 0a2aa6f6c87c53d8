namespace Quorvel.Tools.Build.Models;

/// <summary>
/// File names for a model's meshes, materials and clips. Names inside a model file are outside input: only letters,
/// digits, '-' and '_' survive, an empty name becomes the kind and its index, and a name already used (by any kind: the
/// loader finds assets by path without extension) gets a number.
/// </summary>
internal sealed class AssetNames(string folder)
{
    readonly HashSet<string> _taken = new(StringComparer.OrdinalIgnoreCase);

    public string Next(string? name, string kind, int index, string extension)
    {
        var clean = new string((name ?? "").Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_').ToArray()).Trim('_');
        if (clean.Length == 0)
        {
            clean = kind + index;
        }

        if (clean.Length > 64)
        {
            clean = clean[..64];
        }

        var candidate = clean;
        for (int n = 2; !_taken.Add(candidate); n++)
        {
            candidate = $"{clean}_{n}";
        }

        return $"{folder}/{candidate}{extension}";
    }
}
