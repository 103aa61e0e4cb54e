/*
 * Measures how long a page of bound labels takes to follow a switch between two data sources.
 * Setup fills the DBase with 1,000 fields for each of two heroes, gives each hero an opener object
 * whose context points at its data, and builds a page whose bindings sit under a dynamic context.
 * Relink assigns the other hero's context to the page's anchor and then reads the last label to
 * prove that the switch arrived. The DBase, the binding configuration and the resources root are
 * process-wide, so Cleanup resets or restores them.
 */
using BenchmarkDotNet.Attributes;
using Vantor.Corvale.Common;
using Vantor.Corvale.Engine.DataBinding;
using Vantor.Corvale.Engine.DataBinding.UI;
using Vantor.Corvale.Engine.UI.Extension;
using Vantor.Corvale.Platform;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Benchmarks.DataBinding;

/// <summary>
/// A dynamic context with 1,000 text bindings below it, relinked by its page's anchor to the other of two
/// heroes: every binding is stopped, unsubscribed, resolved again, subscribed and shown the new value.
/// </summary>
[MemoryDiagnoser]
public class DynamicRelinkBenchmarks
{
    private const int Count = 1000;

    private readonly BindingContext[] heroes = new BindingContext[2];
    private HeadlessHost? host;
    private TempResources? resources;
    private UIContentAnchor anchor = null!;
    private TextLabel last = null!;
    /// <summary>
    /// Goes up by one per Relink, and its lowest bit picks the hero. Setup's ten calls leave it at
    /// 10 with hero 0 shown, so the first measured call switches to hero 1.
    /// </summary>
    private int turn;

    [GlobalSetup]
    public void Setup()
    {
        var db = Singleton<DBase>.Instance;
        db.Reset();
        // The schema file must exist and the resources root must point to it before LoadConfig
        // runs on the next line.
        resources = new TempResources("[Heroes._Index_]\n_Current_ = \"Hero\"\n_Any_ = true\n");
        BindingHelper.Instance.LoadConfig();
        host = new HeadlessHost();
        for (var h = 0; h < 2; h++)
        {
            for (var i = 0; i < Count; i++)
            {
                db.Set<object>(["Heroes", h.ToString(), "f" + i], "hero " + h + " field " + i);
            }

            var opener = new SceneObject("Opener" + h);
            opener.SetActive(false);
            heroes[h] = opener.AddComponent<BindingContext>();
            heroes[h].pathNodes = [new(-1, "Heroes"), new(h, null)];
            opener.SetActive(true);
        }

        var page = new SceneObject("Page");
        page.SetActive(false);
        anchor = page.AddComponent<UIContentAnchor>();
        var panel = new SceneObject("Panel", page);
        var context = panel.AddComponent<BindingContext>();
        context.bindingMode = BindingContext.Mode.Dynamic;
        context.pathNodes = [new(-1, "Current"), new(-1, "Hero")];
        for (var i = 0; i < Count; i++)
        {
            var o = new SceneObject("Field" + i, panel);
            // Overwritten on each pass, so it ends as the label of Field999, the one Relink
            // checks.
            last = o.AddComponent<TextLabel>();
            var binding = o.AddComponent<StringTextBinding>();
            binding.PathDatum = new DBasePathDatum { Datum = [new DBasePathData("f" + i)] };
            binding.Targets = [new TextStringTarget { targetGO = o }];
        }

        page.SetActive(true);
        for (var i = 0; i < 10; i++)
        {
            Relink();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        Singleton<DBase>.Instance.Reset();
        // Puts the old resources root back before LoadConfig runs again, so the configuration is
        // not loaded from the deleted folder.
        resources?.Dispose();
        BindingHelper.Instance.LoadConfig();
    }

    [Benchmark]
    public string Relink()
    {
        // Alternating between 1 and 0 makes each call assign a different context from the one
        // before, so no call repeats the current content.
        var hero = ++turn & 1;
        anchor.CurrentContent = heroes[hero];
        if (!last.Text.StartsWith(hero == 0 ? "hero 0" : "hero 1", StringComparison.Ordinal))
        {
            throw new InvalidOperationException("the bindings did not follow the relinked context: " + last.Text);
        }

        return last.Text;
    }

    /// <summary>A resources folder holding only the binding schema, for the length of the benchmark.</summary>
    private sealed class TempResources : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so this holds the earlier root
        /// before the constructor replaces it.
        /// </summary>
        private readonly string oldRoot = EngineResources.Root;
        private readonly string folder = Path.Combine(Path.GetTempPath(), "corvale-bench-" + Guid.NewGuid().ToString("N"));

        public TempResources(string schema)
        {
            var file = Path.Combine(folder, BindingHelper.RESOURCE_PATH);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, schema);
            EngineResources.Root = folder;
        }

        public void Dispose()
        {
            EngineResources.Root = oldRoot;
            Directory.Delete(folder, recursive: true);
        }
    }
}
