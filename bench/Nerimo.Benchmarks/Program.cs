using System.Globalization;
using BenchmarkDotNet.Running;
using Nerimo.Benchmarks;

// `-- --soak N [MATCH_SECONDS] [SEED]` runs the long soak instead of the benchmarks.
if (args.Length >= 2 && args[0] == "--soak")
{
    int matches = int.Parse(args[1], CultureInfo.InvariantCulture);
    float matchTime = args.Length >= 3 ? float.Parse(args[2], CultureInfo.InvariantCulture) : 5f;
    int seed = args.Length >= 4 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 7;
    return Soak.Run(matches, matchTime, seed);
}

// `-- --match-timing [N]` plays N warm matches in one loaded game and prints each one.
if (args.Length >= 1 && args[0] == "--match-timing")
    return MatchTiming.Run(args.Length >= 2 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5);

// `-- --match-allocations [N]` plays N warm matches with taps and prints the bytes per frame by frame kind.
if (args.Length >= 1 && args[0] == "--match-allocations")
    return MatchAllocations.Run(args.Length >= 2 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 2);

// `-- --startup [ROUNDS] [PUBLISHED_NERIMO [PUBLISHED_BARE]]` times start-up against a bare Raylib window (under a display).
if (args.Length >= 1 && args[0] == "--startup")
    return StartupTiming.Run(args.Length >= 2 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 7,
        args.Length >= 3 ? Path.GetFullPath(args[2]) : null, args.Length >= 4 ? Path.GetFullPath(args[3]) : null);
if (args.Length >= 1 && args[0] == "--bare-window") return StartupTiming.BareWindow(multisample: !args.Contains("--no-msaa"));

// `-- --draw-frame [ROUNDS] [ITEMS...]` times the window frame against a bare replay of its draw list (under a display).
if (args.Length >= 1 && args[0] == "--draw-frame")
{
    int rounds = args.Length >= 2 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5;
    var counts = args.Length >= 3 ? args.Skip(2).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray() : new[] { 100, 1_000, 5_000 };
    return DrawFrameTiming.Run(rounds, counts);
}
// `--draw-game ITEMS [DRAW_LIST_OUT] [PNG]` and `--draw-bare DRAW_LIST [PNG]`: the two sides of --draw-frame.
if (args.Length >= 2 && args[0] == "--draw-game")
    return DrawFrameTiming.Game(int.Parse(args[1], CultureInfo.InvariantCulture), args.Length >= 3 && args[2] != "-" ? args[2] : null, args.Length >= 4 ? args[3] : null);
if (args.Length >= 2 && args[0] == "--draw-bare") return DrawFrameTiming.Bare(args[1], args.Length >= 3 ? args[2] : null);

// Pick benchmarks on the command line, e.g. `dotnet run -c Release -- --filter '*Engine*'`.
BenchmarkSwitcher.FromAssembly(typeof(EngineBenchmarks).Assembly).Run(args);
return 0;
