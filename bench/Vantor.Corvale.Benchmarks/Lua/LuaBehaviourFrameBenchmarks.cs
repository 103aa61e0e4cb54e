/*
 * Compares the per-frame cost of Lua behaviours with that of C# components doing the same
 * counting. Each benchmark has its own setup, which passes Setup a delegate that adds one kind of
 * component to 100 objects. Both then run the same Frame method, which steps the host once and
 * checks through Counted that exactly 100 updates happened.
 */
using BenchmarkDotNet.Attributes;
using System.Text;
using Vantor.Corvale.Common;
using Vantor.Corvale.Engine;
using Vantor.Corvale.Platform.Assets;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Benchmarks.Lua;

/// <summary>
/// One headless frame over 100 Lua behaviours whose update counts in Lua, beside 100 C# components that count
/// in their update. Figures per behaviour.
/// </summary>
[MemoryDiagnoser]
public class LuaBehaviourFrameBenchmarks
{
    private const int Count = 100;

    private HeadlessHost? host;
    private int frames;

    [GlobalSetup(Target = nameof(LuaBehaviours))]
    public void SetupLua() => Setup(o =>
    {
        var b = o.AddComponent<LuaBehaviour>();
        b.luaScript = Script;
    });

    [GlobalSetup(Target = nameof(CSharpComponents))]
    public void SetupCSharp() => Setup(o => o.AddComponent<CountingComponent>());

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark(OperationsPerInvoke = Count)]
    public int LuaBehaviours() => Frame();

    [Benchmark(Baseline = true, OperationsPerInvoke = Count)]
    public int CSharpComponents() => Frame();

    /// <summary>
    /// One asset shared by all the Lua behaviours. Its update adds to Counted through G, and that
    /// global is what the C# side reads back.
    /// </summary>
    private static readonly LuaAsset Script = new("count.lua", "bench/count.lua", new TextAsset("count.lua", Encoding.UTF8.GetBytes("""
        local G = _G
        n = 0
        function update() n = n + 1 G.Counted = G.Counted + 1 end
        """)));

    private void Setup(Action<SceneObject> add)
    {
        // Must be set before a script updates, because adding 1 to a missing global is an error in
        // Lua.
        LuaManager.Instance.SetGlobal("Counted", 0L);
        host = new HeadlessHost();
        var root = new SceneObject("Root");
        root.SetActive(false); // fields first, then the hooks
        for (var i = 0; i < Count; i++)
        {
            add(new SceneObject("b" + i, root));
        }

        root.SetActive(true);
        host.Step(); // the first frame creates and starts them

        for (var i = 0; i < 5; i++)
        {
            Frame();
        }
    }

    private int Frame()
    {
        // Both counters keep growing from frame to frame, so the check uses the difference across
        // a single step.
        var before = Counted();
        host!.Step();
        frames++;
        if (Counted() - before != Count)
        {
            throw new InvalidOperationException("not every behaviour updated in the frame");
        }

        return frames;
    }

    /// <summary>
    /// Adding both counters lets one check serve both cases: only one kind of component exists in a
    /// run, so the other term stays constant and cancels out in the difference.
    /// </summary>
    private static long Counted() => LuaManager.Instance.GetGlobal<long>("Counted") + CountingComponent.Updates;
}
