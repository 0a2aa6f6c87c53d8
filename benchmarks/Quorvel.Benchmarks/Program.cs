using BenchmarkDotNet.Running;

// The window benchmark runs in this process, on this thread: the window belongs to the thread that draws.
if (args.Contains("--window-screen"))
    return Quorvel.Benchmarks.UI.WindowScreenBenchmark.Run(args);
if (args.Contains("--window-particles"))
    return Quorvel.Benchmarks.Rendering.ParticleWindowBenchmark.Run(args);
if (args.Contains("--skinned-characters"))
    return Quorvel.Benchmarks.Rendering.SkinnedCharactersBenchmark.Run(args);
if (args.Contains("--soak"))
    return Quorvel.Benchmarks.SampleGame.FoodTownSoak.Run(args);
if (args.Contains("--food-town-window"))
    return Quorvel.Benchmarks.SampleGame.FoodTownWindowBenchmark.Run(args);

// Every benchmark class in this assembly is found by the switcher: `dotnet run -c Release -- --filter '*Frame*'`.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
