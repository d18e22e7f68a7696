using BenchmarkDotNet.Running;

namespace Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Bench -- --filter '*'
    // dotnet run -c Release --project bench/Bench -- --table --out table.md   (every figure in one table)
    // dotnet run -c Release --project bench/Bench -- --alloc-sites [fight|bot] (where the steady frames allocate)
    // dotnet run -c Release --project bench/Bench -- --kills 1000             (each writer killed 1,000 times)
    // dotnet run -c Release --project bench/Bench -- --soak                   (the bot plays all 120 slots; --events DIR keeps its analytics file)
    // dotnet run -c Release --project bench/Bench -- --replay-memory 20000000 (peak memory of a replay of 20M frames)
    // dotnet run -c Release --project bench/Bench -- --profile-fight 60000  (the level 30 fight alone, for a profiler)
    // dotnet run -c Release --project bench/Bench -- --profile-agents 1000 (agents on the stands, for a profiler)
    // dotnet run -c Release --project bench/Bench -- --profile-bot          (the slow frames of the bot playing level 30)
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--table") return Table.Run(args[1..]);
        if (args.Length > 0 && args[0] == "--profile-fight") return Profile.Fight(args[1..]);
        if (args.Length > 0 && args[0] == "--profile-agents") return Profile.Agents(args[1..]);
        if (args.Length > 0 && args[0] == "--profile-bot") return Profile.Bot(args[1..]);
        if (args.Length > 0 && args[0] == "--alloc-sites") return AllocSites.Run(args[1..]);
        if (args.Length > 0 && args[0] == "--alloc-child") return AllocSites.Child(args[1..]);
        if (args.Length > 0 && args[0] == "--kills") return Reliability.Kills(args[1..]);
        if (args.Length > 0 && args[0] == "--soak") return Reliability.Soak(args[1..]);
        if (args.Length > 0 && args[0] == "--replay-memory") return ReplayMemory.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
