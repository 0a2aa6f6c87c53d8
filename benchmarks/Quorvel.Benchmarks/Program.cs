using BenchmarkDotNet.Running;

// Every benchmark class in this assembly is found by the switcher: `dotnet run -c Release -- --filter '*Frame*'`.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
