/*
 * Exits with 2 on a bad command line, 0 after help, otherwise with the run's own code.
 */
using Quorvel.Engine;
using Quorvel.Player;

var (options, error) = CommandLine.Parse(args);
if (options is null)
{
    Console.Error.WriteLine($"quorvel: {error}");
    Console.Error.WriteLine("Run 'quorvel --help' for the options.");
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
return PlayerRun.Run(options);
