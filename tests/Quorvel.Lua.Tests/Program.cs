namespace Quorvel.Lua.Tests;

/// <summary>
/// The test assembly is an executable (as every .NET test project): run as
/// <c>dotnet Quorvel.Lua.Tests.dll --child NAME</c> it plays one child-process scenario of
/// <see cref="CrashSafetyTests"/> and exits; the test host itself never calls this.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "--child")
            return ChildScenarios.Run(args[1]);
        Console.Error.WriteLine("usage: Quorvel.Lua.Tests --child <scenario>");
        return 2;
    }
}
