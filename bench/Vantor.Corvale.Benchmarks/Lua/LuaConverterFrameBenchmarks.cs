/*
 * Builds 1,000 bound objects under an inactive root, then times one frame in which every bound
 * value is written anew. The two global setups share Setup and differ in whether a Lua converter
 * sits between binding and sink; both benchmarks run the same Frame, which writes the tree, steps
 * the host and compares the sink's sum with the expected growth. The value counter and the sum
 * carry over from frame to frame, so the check works on the difference, and a frame whose sum is
 * off throws.
 */
using BenchmarkDotNet.Attributes;
using Vantor.Corvale.Common;
using Vantor.Corvale.Engine;
using Vantor.Corvale.Engine.DataBinding;
using Vantor.Corvale.Engine.DataBinding.UI;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Benchmarks.Lua;

/// <summary>
/// 1,000 bindings of 64-bit values, each fed by one published tree write per frame, then one headless frame:
/// through a Lua converter (<c>return value + 1</c>) to a sink, beside the same bindings straight to the sink.
/// Figures per binding.
/// </summary>
[MemoryDiagnoser]
public class LuaConverterFrameBenchmarks
{
    private const int Count = 1000;

    private readonly string[][] paths = new string[Count][];
    private readonly LongSink sink = new();
    private HeadlessHost? host;
    private DBase db = null!;
    private long value;
    private long added;

    [GlobalSetup(Target = nameof(Converters))]
    public void SetupConverters() => Setup(true);

    [GlobalSetup(Target = nameof(PlainBindings))]
    public void SetupPlain() => Setup(false);

    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        db.Reset();
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public long Converters() => Frame();

    [Benchmark(Baseline = true, OperationsPerInvoke = Count)]
    public long PlainBindings() => Frame();

    private void Setup(bool convert)
    {
        db = Singleton<DBase>.Instance;
        db.Reset();
        BindingHelper.Instance.LoadConfig();
        host = new HeadlessHost();
        // What the converter adds to each value, so that Frame can check both variants with one
        // formula; it must match the + 1 in the script below.
        added = convert ? 1 : 0;
        var root = new SceneObject("Root");
        // The root stays inactive until every converter has its script and targets and every
        // binding is attached.
        root.SetActive(false);
        for (var i = 0; i < Count; i++)
        {
            paths[i] = ["Values", "v" + i];
            var o = new SceneObject("v" + i, root);
            IBindingTargetData target = sink;
            if (convert)
            {
                var converter = o.AddComponent<LuaBindingIntRelay>();
                converter.luaScript = new LuaValueConverter { code = "return value + 1" };
                converter.Targets = [sink];
                target = new BindingTargetComponent { Component = converter };
            }

            BenchLongBinding.On(o, "!.Values.v" + i, target);
        }

        root.SetActive(true);
        for (var i = 0; i < 5; i++)
        {
            Frame(); // scripts compiled, pools grown: steady state from here
        }
    }

    private long Frame()
    {
        var before = sink.Sum;
        value++;
        for (var i = 0; i < Count; i++)
        {
            db.Set<long>(paths[i], value);
        }

        host!.Step();
        // In the first frame value is 1, so the sum must grow by 1,000 * (1 + 1) = 2,000 with
        // converters and by 1,000 without.
        if (sink.Sum - before != Count * (value + added))
        {
            throw new InvalidOperationException("not every write reached the sink through its binding");
        }

        return sink.Sum;
    }
}
