using BenchmarkDotNet.Attributes;
using Vantor.Corvale.Platform.Lua;

namespace Vantor.Corvale.Benchmarks.Lua;

/// <summary>
/// Pattern searches from a Lua loop through the bridge's wrappers (with the client's limits on the state) beside
/// the string library's own functions in a plain Lua state. An operation is 1,000 short searches, or one gsub
/// over a 10 KB text.
/// </summary>
[MemoryDiagnoser]
public class LuaPatternBenchmarks
{
    private const int Searches = 1000;

    private LuaState? state;
    private KeraLua.Lua? library;
    private Action<long>? bridgeLoop;

    [Params("plain find", "match with captures", "gsub over 10 KB")]
    public string Search { get; set; } = "";

    private string Chunk => Search switch
    {
        "plain find" => "local s = 'player.gold.amount' for i = 1, ... do s:find('.', 1, true) end",
        "match with captures" => "local s = 'gold=1234' for i = 1, ... do s:match('^(%w+)=(%d+)$') end",
        _ => "local s = string.rep('word ', 2000) for i = 1, ... do s:gsub('%w+', '%0') end",
    };

    private int Count => Search.StartsWith("gsub", StringComparison.Ordinal) ? 1 : Searches;

    [GlobalSetup]
    public void Setup()
    {
        state = new LuaState(new LuaStateOptions { MemoryLimit = 1L << 30, CallTimeLimit = TimeSpan.FromSeconds(15) });
        bridgeLoop = state.Compile(Chunk, "bench").ToDelegate<Action<long>>();
        library = new KeraLua.Lua(openLibs: true);
        if (library.LoadString(Chunk, "bench") != KeraLua.LuaStatus.OK)
            throw new InvalidOperationException(library.ToString(-1));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        state?.Dispose();
        library?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void Library()
    {
        library!.PushCopy(-1);
        library.PushInteger(Count);
        if (library.PCall(1, 0, 0) != KeraLua.LuaStatus.OK)
            throw new InvalidOperationException(library.ToString(-1));
    }

    [Benchmark]
    public void Bridge() => bridgeLoop!(Count);
}
