using BenchmarkDotNet.Attributes;
using Vantor.Corvale.Common;
using Vantor.Corvale.Engine;
using Vantor.Corvale.Engine.DataBinding;
using Vantor.Corvale.Engine.DataBinding.UI;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Benchmarks.Lua;

/// <summary>
/// A Lua calculator of three inputs (<c>return a + b * 2 + c * 3</c>), each input a binding of the tree: one
/// published write of each input, so three calculations and three pushes, beside the same three bindings
/// straight to a sink. Figures per write.
/// </summary>
[MemoryDiagnoser]
public class LuaCalculatorBenchmarks
{
    private static readonly string[] Names = ["a", "b", "c"];

    private readonly string[][] paths = [["Calc", "a"], ["Calc", "b"], ["Calc", "c"]];
    private readonly LongSink sink = new();
    private HeadlessHost? host;
    private DBase db = null!;
    private long value;

    [GlobalSetup(Target = nameof(Calculator))]
    public void SetupCalculator() => Setup(true);

    [GlobalSetup(Target = nameof(PlainBindings))]
    public void SetupPlain() => Setup(false);

    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        db.Reset();
    }

    [Benchmark(OperationsPerInvoke = 3)]
    public long Calculator() => Writes();

    [Benchmark(Baseline = true, OperationsPerInvoke = 3)]
    public long PlainBindings() => Writes();

    private void Setup(bool calculate)
    {
        db = Singleton<DBase>.Instance;
        db.Reset();
        BindingHelper.Instance.LoadConfig();
        host = new HeadlessHost();
        var root = new SceneObject("Root");
        root.SetActive(false);
        LuaBindingMulti2Int? calculator = null;
        if (calculate)
        {
            calculator = root.AddComponent<LuaBindingMulti2Int>();
            calculator.luaScript = new LuaValueConverter { code = "return a + b * 2 + c * 3" };
            calculator.varNames = [.. Names];
            calculator.Targets = [sink];
        }

        foreach (var name in Names)
        {
            IBindingTargetData target = calculator is null ? sink : new BindingTargetLuaCalculator { VarName = name, Component = calculator };
            BenchLongBinding.On(new SceneObject(name, root), "!.Calc." + name, target);
        }

        root.SetActive(true);
        foreach (var path in paths)
        {
            db.Set<long>(path, 0); // every input present: from here each write calculates
        }

        for (var i = 0; i < 5; i++)
        {
            Writes();
        }

        // With a = b = c = v, writing v + 1 to a, b, c in turn gives 6v + 1, 6v + 3 and 6v + 6.
        var v = value;
        var last = sink.Sum;
        Writes();
        if (calculate && sink.Sum - last != 18 * v + 10)
        {
            throw new InvalidOperationException("the calculator did not push one correct result per input write");
        }
    }

    private long Writes()
    {
        var before = sink.Count;
        value++;
        for (var i = 0; i < paths.Length; i++)
        {
            db.Set<long>(paths[i], value);
        }

        if (sink.Count - before != paths.Length)
        {
            throw new InvalidOperationException("not every write was pushed to the sink");
        }

        return sink.Sum;
    }
}
