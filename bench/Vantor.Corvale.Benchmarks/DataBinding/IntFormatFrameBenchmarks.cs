/*
 * Compares numbers that reach labels through bindings with the same text written to the labels
 * directly. Setup builds 1,000 objects, each with a binding that passes its DBase number to an
 * IntFormat, which writes the formatted text to the label on the same object. Frame writes the
 * DBase and DirectFrame writes the labels; both then go through Check, which runs one host frame,
 * so that cost is in both figures.
 */
using BenchmarkDotNet.Attributes;
using Vantor.Corvale.Common;
using Vantor.Corvale.Engine.DataBinding;
using Vantor.Corvale.Engine.DataBinding.UI;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Benchmarks.DataBinding;

/// <summary>1,000 numbers bound through an <see cref="IntFormat"/> of "#,##0" into labels, each written once per frame; per text.</summary>
[MemoryDiagnoser]
public class IntFormatFrameBenchmarks
{
    private const int Count = 1000;

    private readonly string[][] paths = new string[Count][];
    private readonly TextLabel[] labels = new TextLabel[Count];
    private HeadlessHost? host;
    private DBase db = null!;
    /// <summary>
    /// Shared by both benchmarks; its lowest bit makes the number alternate between 1,000,000 and
    /// 1,000,001, so consecutive calls never write the same value.
    /// </summary>
    private long frame;

    [GlobalSetup]
    public void Setup()
    {
        db = Singleton<DBase>.Instance;
        db.Reset();
        BindingHelper.Instance.LoadConfig();
        host = new HeadlessHost();
        var root = new SceneObject("Numbers");
        // Kept inactive until the contexts, paths and targets are set, so the components first
        // become active fully configured.
        root.SetActive(false);
        root.AddComponent<BindingContext>().pathNodes = [new BindingContext.PathNode(-1, "Numbers")];
        for (var i = 0; i < Count; i++)
        {
            var key = "n" + i;
            paths[i] = ["Numbers", key];
            var o = new SceneObject(key, root);
            labels[i] = o.AddComponent<TextLabel>();
            var format = o.AddComponent<IntFormat>();
            format.formatString = "#,##0";
            format.Targets = [new TextStringTarget { targetGO = o }];
            var binding = o.AddComponent<IntValueBinding>();
            binding.PathDatum = new DBasePathDatum { Datum = [new DBasePathData(key)] };
            binding.Targets = [new BindingTargetComponent { Component = format }];
        }

        root.SetActive(true);
        // Warms up the chain and also tests it: Check throws here if the bindings do not deliver,
        // so a broken setup is never measured.
        for (var i = 0; i < 5; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        db.Reset();
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public bool Frame()
    {
        var value = 1_000_000 + (++frame & 1);
        for (var i = 0; i < Count; i++)
        {
            db.Set(paths[i], value);
        }

        return Check(value);
    }

    /// <summary>The anchor: the labels set directly to the number formatted by .NET with the same pattern, the same frame.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Count)]
    public bool DirectFrame()
    {
        var value = 1_000_000 + (++frame & 1);
        for (var i = 0; i < Count; i++)
        {
            labels[i].Text = value.ToString("#,##0", System.Globalization.CultureInfo.InvariantCulture);
        }

        return Check(value);
    }

    private bool Check(long value)
    {
        // The frame runs before the label is read, so text that is only written during the frame
        // is also seen.
        var running = host!.Step();
        if (labels[Count - 1].Text != (value == 1_000_000 ? "1,000,000" : "1,000,001"))
        {
            throw new InvalidOperationException("the last label does not show its formatted number");
        }

        return running;
    }
}
