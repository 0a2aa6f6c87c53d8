namespace Quorvel.Tools.Commands;

/// <summary>The command line is wrong; the message says how, and the dispatcher adds the command's usage.</summary>
public sealed class UsageException(string message) : Exception(message);
