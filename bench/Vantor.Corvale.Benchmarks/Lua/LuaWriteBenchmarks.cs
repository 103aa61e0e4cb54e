using BenchmarkDotNet.Attributes;
using Vantor.Corvale.Common;
using Vantor.Corvale.Platform.Lua;

namespace Vantor.Corvale.Benchmarks.Lua;

/// <summary>
/// A typed write of an existing node from Lua through the mirror's API (the mirror table updated, the change
/// published to one data subscriber) beside the same write from C# on the plain tree, and on the mirrored tree.
/// Each benchmark runs in a process of its own, so the anchor's tree is never the mirror. Each operation is one
/// write.
/// </summary>
[MemoryDiagnoser]
public class LuaWriteBenchmarks
{
    private const int Writes = 1000;
    private static readonly string[] Path = ["System", "Player", "Gold"];

    private DBase db = null!;
    private Action<long, long>? luaWrites;
    private long value;
    private long seen;

    [GlobalSetup(Target = nameof(LuaUpdateDataInt))]
    public void SetupLua()
    {
        LuaModule.Integrate();
        Setup();
        using var chunk = LuaManager.Instance.SharedEnv.Compile("""
            local db = Host.Vantor.Corvale.Common.LuaDBase.Instance
            local player = Dbase.System.Player
            return function(first, count)
                for v = first, first + count - 1 do
                    db:UpdateDataInt(player, 'Gold', v)
                end
            end
            """, "bench");
        using var writes = (LuaFunction)chunk.Call()[0]!;
        luaWrites = writes.ToDelegate<Action<long, long>>();
        LuaUpdateDataInt();
        if (seen != value || LuaManager.Instance.SharedEnv.DoString("return Dbase.System.Player.Gold", "check")[0] is not long mirrored || mirrored != value)
            throw new InvalidOperationException("the Lua write did not reach the tree, its subscriber and the mirror");
    }

    [GlobalSetup(Target = nameof(CSharpSetLongMirrored))]
    public void SetupMirrored()
    {
        LuaModule.Integrate();
        Setup();
        CSharpSetLongMirrored();
        if (DBase.Instance is not LuaDBase || LuaManager.Instance.SharedEnv.DoString("return Dbase.System.Player.Gold", "check")[0] is not long mirrored || mirrored != value)
            throw new InvalidOperationException("the C# write did not reach the mirror");
    }

    [GlobalSetup(Target = nameof(CSharpSetLong))]
    public void SetupCSharp()
    {
        Setup();
        if (DBase.Instance is LuaDBase)
            throw new InvalidOperationException("the anchor must write the plain tree");
    }

    private void Setup()
    {
        db = DBase.Instance;
        db.Reset();
        db.Set(Path, 0L);
        db.SubscribeData<long>(Path, (v, _) => seen = v);
    }

    [Benchmark(OperationsPerInvoke = Writes)]
    public long LuaUpdateDataInt()
    {
        luaWrites!(value + 1, Writes);
        value += Writes;
        return seen;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Writes)]
    public long CSharpSetLong()
    {
        for (var i = 0; i < Writes; i++)
            db.Set<long>(Path, ++value);
        return seen;
    }

    /// <summary>The same C# write on the mirrored tree, as the client has it: the mirror's table is updated too.</summary>
    [Benchmark(OperationsPerInvoke = Writes)]
    public long CSharpSetLongMirrored() => CSharpSetLong();
}
