/*
 * Measures a list whose number of rows follows a count in the DBase. Setup stores 1,000 names and
 * the count, then prepares an inactive template with one bound row. Build clones that template,
 * activates the copy and has Require verify its rows; BuildAndDestroy does this on each call,
 * while HalveAndRestore reuses the one list built in Setup. CopiesOnly clones just the row, as the
 * baseline for the copying itself.
 */
using BenchmarkDotNet.Attributes;
using Vantor.Corvale.Common;
using Vantor.Corvale.Engine.DataBinding;
using Vantor.Corvale.Engine.DataBinding.UI;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Benchmarks.DataBinding;

/// <summary>
/// A count list of 1,000 rows (a label bound to each row's "name"): built from a count push on a fresh copy of
/// the list and destroyed again, and, on a built list, the count changed to 500 and back.
/// </summary>
[MemoryDiagnoser]
public class ListCountBenchmarks
{
    private const int Count = 1000;

    private static readonly string[] CountPath = ["Heroes", "Count"];

    private HeadlessHost? host;
    private DBase db = null!;
    private SceneObject template = null!;
    private ListItemCountBinding list = null!;

    [GlobalSetup]
    public void Setup()
    {
        db = Singleton<DBase>.Instance;
        db.Reset();
        BindingHelper.Instance.LoadConfig();
        host = new HeadlessHost();
        for (var i = 0; i < Count; i++)
        {
            db.Set<object>(["Heroes", i.ToString(System.Globalization.CultureInfo.InvariantCulture), "name"], "Hero " + i);
        }

        // Stored as a long, like the later writes to this path, and only after the names are in
        // place, so a list built from it finds text for each row.
        db.Set(CountPath, (long)Count);
        template = SceneObject.CreateDetached("List");
        // The template itself is never activated; only the copies made by Build are, so it stays
        // an unexpanded source with a single row.
        template.SetActive(false);
        var context = template.AddComponent<BindingContext>();
        context.pathNodes = [new BindingContext.PathNode(-1, "Heroes")];
        var binding = template.AddComponent<ListItemCountBinding>();
        binding.PathDatum = new DBasePathDatum { Datum = [new DBasePathData("Count")] };
        var row = new SceneObject("Row", template);
        row.AddComponent<TextLabel>();
        var name = row.AddComponent<StringTextBinding>();
        name.PathDatum = new DBasePathDatum { Datum = [new DBasePathData("name")] };
        name.Targets = [new TextStringTarget { targetGO = row }];
        list = Build();
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        db.Reset();
    }

    [Benchmark]
    public int BuildAndDestroy()
    {
        var fresh = Build();
        fresh.SceneObject.Destroy();
        // Runs a frame after Destroy inside the measured call, so work the destruction leaves to
        // the frame is counted here and does not pile up over calls.
        host!.Step();
        return fresh.Items.Count;
    }

    /// <summary>The anchor: the row template alone copied 1,000 times under a fresh object, which is then destroyed.</summary>
    [Benchmark(Baseline = true)]
    public int CopiesOnly()
    {
        var holder = new SceneObject("Copies");
        var row = template.GetChild(0);
        for (var i = 0; i < Count; i++)
        {
            row.Clone(holder);
        }

        // Read before Destroy, so the check below counts the copies while the holder still has
        // them.
        var made = holder.ChildCount;
        holder.Destroy();
        host!.Step();
        if (made != Count)
        {
            throw new InvalidOperationException("the copies were not made");
        }

        return made;
    }

    [Benchmark]
    public int HalveAndRestore()
    {
        // Each call goes from 1,000 rows to 500 and back, so it ends in the state the next call
        // expects. Checking after both writes proves that each change took effect.
        db.Set(CountPath, Count / 2L);
        Require(list, Count / 2);
        db.Set(CountPath, (long)Count);
        return Require(list, Count);
    }

    private ListItemCountBinding Build()
    {
        var copy = template.Clone(null);
        copy.SetActive(true);
        var built = copy.GetComponent<ListItemCountBinding>()!;
        Require(built, Count);
        return built;
    }

    /// <summary>
    /// Checks the boundary instead of all rows, and needs shown to be at least 1. For 500 of 1,000
    /// items, items[499] must be active and read "Hero 499", while items[500] must be inactive.
    /// Surplus rows may therefore stay in Items as long as they are hidden. When shown equals the
    /// item count there is no row beyond it, and that part is skipped.
    /// </summary>
    private static int Require(ListItemCountBinding list, int shown)
    {
        var items = list.Items;
        if (items.Count < shown || !items[shown - 1].IsActiveSelf || (shown < items.Count && items[shown].IsActiveSelf)
            || items[shown - 1].GetComponent<TextLabel>()!.Text != "Hero " + (shown - 1))
        {
            throw new InvalidOperationException("the list does not show " + shown + " rows");
        }

        return shown;
    }
}
