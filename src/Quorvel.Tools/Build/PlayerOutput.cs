namespace Quorvel.Tools.Build;

/// <summary>
/// Writes the player's files under the output folder. The build owns <c>Resources/</c> and
/// <c>StreamingAssets/bundle/</c> there: whatever it did not write this time is removed, so a file taken out of
/// the content leaves the player too.
/// </summary>
public static class PlayerOutput
{
    /// <returns>how many files were written (the others already held the right bytes).</returns>
    public static int Write(BuiltContent built, OutputFolder folder)
    {
        var written = built.PlayerFiles.Count(f => folder.Write(f.Path, f.Bytes));
        var keep = built.PlayerFiles.Select(f => f.Path).ToHashSet(StringComparer.Ordinal);
        folder.RemoveAllBut(BuiltContent.ResourcesFolder, keep);
        folder.RemoveAllBut(BuiltContent.StreamingBundleFolder, keep);
        return written;
    }
}
