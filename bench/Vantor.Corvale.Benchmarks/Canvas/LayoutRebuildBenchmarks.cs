using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Rendering;
using Vantor.Corvale.Platform.UI;
using Vantor.Corvale.Platform.UI.Layout;

namespace Vantor.Corvale.Benchmarks.Canvas;

/// <summary>A full rebuild of a nested layout of 1,000 elements: a vertical list of 20 rows of 49 cells each (plus the rows and the list).</summary>
[MemoryDiagnoser]
public class LayoutRebuildBenchmarks
{
    private HeadlessHost? host;
    private RectTransform? list;
    private LayoutElement? first;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        UISystem.Install(host.Engine, new NullRenderer(1920, 1080));
        var canvas = CanvasScene.Root();
        var listObject = CanvasScene.Child(canvas, "List", new Vector2(1800, 1000));
        listObject.AddComponent<VerticalLayoutGroup>().Spacing = 2;
        listObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var r = 0; r < 20; r++)
        {
            var row = CanvasScene.Child(listObject, "Row", new Vector2(10, 10));
            row.AddComponent<HorizontalLayoutGroup>().Spacing = 1;
            for (var c = 0; c < 49; c++)
            {
                var e = CanvasScene.Child(row, "Cell", new Vector2(10, 10)).AddComponent<LayoutElement>();
                e.PreferredWidth = 30;
                e.PreferredHeight = 20 + (c % 3);
                e.FlexibleWidth = c % 2;
                first ??= e;
            }
        }

        list = (RectTransform)listObject.Transform;
        host.Run(3);
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    /// <summary>Four passes over the whole tree, as after a size change at its root.</summary>
    [Benchmark]
    public void ForceRebuild() => LayoutRebuilder.ForceRebuildLayoutImmediate(list!);

    /// <summary>One element's preferred size changes back and forth: the mark climbs to the list and the frame's rebuild runs.</summary>
    [Benchmark]
    public void MarkAndRebuild()
    {
        first!.PreferredHeight = first.PreferredHeight == 20 ? 24 : 20;
        LayoutRebuilder.Rebuild();
    }
}
