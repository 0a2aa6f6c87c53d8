/*
 * Holds the steps shared by the tree commands: read the options, run the conversion under a common
 * error report, and write the result. Parse comes first and throws UsageException for the
 * dispatcher to handle. Convert then runs the command's action, which calls WriteThroughTemporary
 * once it has its bytes.
 */
namespace Quorvel.Tools.Commands;

/// <summary>What the two tree commands share: "--in"/"--out", and a bad file reported as one line.</summary>
internal static class TreeFileArguments
{
    public static (string Input, string? Output) Parse(IReadOnlyList<string> args, bool requireOut)
    {
        var line = new CommandArguments(args);
        string? input = null, output = null;
        while (line.TryNextOption(out var option))
        {
            switch (option)
            {
                // A repeated option overwrites the earlier value, so the last one wins.
                case "--in": input = line.Value(option); break;
                case "--out": output = line.Value(option); break;
                default: throw new UsageException($"unknown option {option}");
            }
        }
        if (input is null)
            throw new UsageException("--in is required");
        if (requireOut && output is null)
            throw new UsageException("--out is required");
        return (input, output);
    }

    public static int Convert(string command, string input, TextWriter errors, Action convert)
    {
        try
        {
            convert();
            return ToolCommands.Success;
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException or System.Text.Json.JsonException
                                      or InvalidOperationException or MongoDB.Bson.BsonException or ArgumentException)
        {
            // Exception types outside the filter are not reported here and keep propagating.
            errors.WriteLine($"quorvel-res {command}: {input}: {e.Message}");
            return ToolCommands.Failure;
        }
    }

    public static void WriteThroughTemporary(string path, byte[] bytes)
    {
        // The temporary file sits beside the target, so the move is a rename within one folder and
        // readers do not meet a half-written target.
        var temporary = path + ".tmp";
        File.WriteAllBytes(temporary, bytes);
        File.Move(temporary, path, overwrite: true);
    }
}
