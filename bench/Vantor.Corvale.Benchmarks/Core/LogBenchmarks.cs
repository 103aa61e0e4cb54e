using BenchmarkDotNet.Attributes;
using Vantor.Corvale.Common;

namespace Vantor.Corvale.Benchmarks.Core;

/// <summary>The cost of a log call whose category filters it out: the common case in a shipped game.</summary>
[MemoryDiagnoser]
public class LogBenchmarks
{
    private readonly string scriptName = "m01_main";

    [GlobalSetup]
    public void Setup()
    {
        Log.DefaultFilterLevel = LogLevel.Error;
        Log.SetCategoryLevel("Lua", LogLevel.Error);
    }

    [Benchmark(Baseline = true)]
    public void FilteredWarning() => Log.Warning("Lua", "script failed");

    [Benchmark]
    public void FilteredFormattedWarning() => Log.Warning("Lua", "script {0} failed", scriptName);
}
