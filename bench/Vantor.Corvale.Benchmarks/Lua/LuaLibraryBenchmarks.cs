using BenchmarkDotNet.Attributes;
using Vantor.Corvale.Platform.Lua;

namespace Vantor.Corvale.Benchmarks.Lua;

/// <summary>
/// Library functions the bridge replaces so that the limits reach them (pattern searches, setmetatable for
/// finalizers, table.insert and table.remove for lengths a __len gives), called from a Lua loop with the client's limits on the state, beside the library's own functions
/// in a plain Lua state. An operation is 1,000 short calls, or one gsub over a 10 KB text.
/// </summary>
[MemoryDiagnoser]
public class LuaLibraryBenchmarks
{
    private const int Calls = 1000;

    private LuaState? state;
    private KeraLua.Lua? library;
    private Action<long>? bridgeLoop;

    [Params("plain find", "match with captures", "gsub over 10 KB", "setmetatable", "setmetatable with __gc", "insert, then remove")]
    public string Function { get; set; } = "";

    private string Chunk => Function switch
    {
        "plain find" => "local s = 'player.gold.amount' for i = 1, ... do s:find('.', 1, true) end",
        "match with captures" => "local s = 'gold=1234' for i = 1, ... do s:match('^(%w+)=(%d+)$') end",
        "gsub over 10 KB" => "local s = string.rep('word ', 2000) for i = 1, ... do s:gsub('%w+', '%0') end",
        "setmetatable" => "local mt = { __index = {} } for i = 1, ... do setmetatable({}, mt) end",
        "insert, then remove" => "local t = {} for i = 1, ... do table.insert(t, i) end for i = 1, ... do table.remove(t) end",
        // Each table dies, so the operation includes its finalizer's turn in the collections.
        _ => "local mt = { __gc = function() end } for i = 1, ... do setmetatable({}, mt) end",
    };

    private int Count => Function.StartsWith("gsub", StringComparison.Ordinal) ? 1 : Calls;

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
