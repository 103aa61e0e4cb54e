/*
 * Compares updating 1,000 labels through data bindings with assigning their texts directly, each
 * followed by one full frame. Setup resets the shared DBase, loads the binding configuration and
 * builds the labels under an inactive canvas, then activates it and runs five bound frames as
 * warm-up. Frame writes to the tree and relies on the bindings to carry the values to the labels,
 * whereas DirectFrame skips the tree. Both finish in Check, which steps the host and confirms the
 * last label.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantor.Corvale.Benchmarks.Canvas;
using Vantor.Corvale.Common;
using Vantor.Corvale.Engine.DataBinding;
using Vantor.Corvale.Engine.DataBinding.UI;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Rendering;
using Vantor.Corvale.Platform.UI;
using Font = Vantor.Corvale.Platform.Rendering.Font;

namespace Vantor.Corvale.Benchmarks.DataBinding;

/// <summary>
/// 1,000 bound text labels on a canvas, each updated by one published DBase write, then one whole frame drawn
/// through the null renderer; figures per binding.
/// </summary>
[MemoryDiagnoser]
public class BoundTextFrameBenchmarks
{
    private const int Count = 1000;

    private readonly string[][] paths = new string[Count][];
    /// <summary>
    /// Two prebuilt sets, so no strings are created while measuring and the allocation column
    /// leaves them out.
    /// </summary>
    private readonly string[][] texts = [new string[Count], new string[Count]];
    private readonly TextLabel[] labels = new TextLabel[Count];
    private HeadlessHost? host;
    private DBase db = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        db = Singleton<DBase>.Instance;
        db.Reset();
        BindingHelper.Instance.LoadConfig();
        host = new HeadlessHost();
        UISystem.Install(host.Engine, new NullRenderer(1280, 720));
        var font = Font.FromTrueType("font", File.ReadAllBytes(CanvasFrameBenchmarks.FontPath()));
        var canvas = CanvasScene.Root();
        // Kept inactive until each binding has its path and target; activating the canvas earlier
        // would expose half-configured components.
        canvas.SetActive(false);
        var context = canvas.AddComponent<BindingContext>();
        context.pathNodes = [new BindingContext.PathNode(-1, "Texts")];
        for (var i = 0; i < Count; i++)
        {
            var key = "t" + i;
            paths[i] = ["Texts", key];
            texts[0][i] = "A" + (i % 100);
            texts[1][i] = "B" + (i % 100);
            var o = CanvasScene.Child(canvas, key, new Vector2(28, 25), new Vector2(-600 + (i % 40 * 30), -340 + (i / 40 * 27)));
            var label = o.AddComponent<TextLabel>();
            label.Font = font;
            label.FontSize = 12;
            labels[i] = label;
            var binding = o.AddComponent<StringTextBinding>();
            // Holds only the key, such as "t5"; the context on the canvas contributes "Texts",
            // which together match the path written in Frame.
            binding.PathDatum = new DBasePathDatum { Datum = [new DBasePathData(key)] };
            binding.Targets = [new TextStringTarget { targetGO = o }];
        }

        canvas.SetActive(true);
        for (var i = 0; i < 5; i++)
        {
            Frame(); // glyphs, layout lists and pools grown: steady state from here
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The host goes before the tree is cleared, so the reset does not run against a live
        // scene.
        host?.Dispose();
        db.Reset();
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public bool Frame()
    {
        // The low bit alternates between 0 and 1, so label 5 goes from "B5" to "A5" and back, and
        // each write is a real change. The first call makes frame 1 and picks the B set. Both
        // benchmarks advance the same counter.
        var values = texts[++frame & 1];
        for (var i = 0; i < Count; i++)
        {
            db.Set<object>(paths[i], values[i]);
        }

        return Check(values);
    }

    /// <summary>The anchor: the same texts set on the labels directly, the same frame drawn.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Count)]
    public bool DirectFrame()
    {
        var values = texts[++frame & 1];
        for (var i = 0; i < Count; i++)
        {
            labels[i].Text = values[i];
        }

        return Check(values);
    }

    /// <summary>
    /// Compares references rather than characters: labels 899 and 999 both read "B99" but hold
    /// separate string instances, so only the very string written for the last label passes. The
    /// check follows the step, so it sees the label as the frame left it.
    /// </summary>
    private bool Check(string[] values)
    {
        var running = host!.Step();
        if (!running || !ReferenceEquals(labels[Count - 1].Text, values[Count - 1]))
        {
            throw new InvalidOperationException("the last label does not show its bound text");
        }

        return running;
    }
}
