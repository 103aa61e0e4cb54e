using BenchmarkDotNet.Attributes;
using Vantor.Corvale.Platform.Lua;

namespace Vantor.Corvale.Benchmarks.Lua;

/// <summary>
/// One call from Lua with two integer arguments and an integer result, per call of a 1,000-call Lua loop: a host
/// method (<c>target:Add(i, s)</c> on a host object) beside the same call of a Lua function in a Lua table.
/// </summary>
[MemoryDiagnoser]
public class LuaCallBenchmarks
{
    private const int Calls = 1000;
    private LuaState? state;
    private Func<int, long>? hostLoop;
    private Func<int, long>? luaLoop;

    [GlobalSetup]
    public void Setup()
    {
        // With the memory limit the client's state has, since every host call sets and restores it.
        state = new LuaState(new LuaStateOptions { HostTypes = new LuaHostTypes().Allow<LuaCallTarget>(), MemoryLimit = 1L << 30 });
        state.SetGlobal("target", new LuaCallTarget());
        state.DoString("""
            local lua_target = { Add = function(self, a, b) return a + b end }
            local function run(t, n)
              local s = 0
              for i = 1, n do s = t:Add(i, s & 1023) end
              return s
            end
            function host_loop(n) return run(target, n) end
            function lua_loop(n) return run(lua_target, n) end
            """, "bench");
        hostLoop = state.GetGlobal<LuaFunction>("host_loop")!.ToDelegate<Func<int, long>>();
        luaLoop = state.GetGlobal<LuaFunction>("lua_loop")!.ToDelegate<Func<int, long>>();
        var expected = luaLoop(Calls);
        if (expected == 0 || hostLoop(Calls) != expected)
        {
            throw new InvalidOperationException("the host and Lua loops disagree: " + hostLoop(Calls) + " against " + expected);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => state?.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public long LuaToLua() => luaLoop!(Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    public long LuaToHost() => hostLoop!(Calls);
}
