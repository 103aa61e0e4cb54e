using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Vantor.Corvale.Common;
using Vantor.Corvale.Engine;
using Vantor.Corvale.Engine.DataBinding;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Benchmarks.DataBinding;

/// <summary>
/// A template of three variables expanded again by a template-string binding (pattern match, an expander
/// that reads the three paths from DBase, the variable watches checked), beside string.Format of the same text.
/// The expander is a lean C# one or the Lua one over the tree's mirror (each case runs in its own process).
/// </summary>
[MemoryDiagnoser]
public class TemplateExpandBenchmarks
{
    private const string Template = "${name} reached level ${level} in ${zone}";

    private static readonly StringBuilder Text = new();
    private static readonly Dictionary<string, string[]> Segments = new(StringComparer.Ordinal);

    private HeadlessHost? host;
    private IDisposable? registration;
    private StringTemplateValueBinding binding = null!;
    private string name = "", level = "", zone = "";

    [GlobalSetup(Targets = [nameof(Reexpand), nameof(Format)])]
    public void Setup() => Prepare(() => DBaseTemplateStringBinding.SetTemplateParser(@"\${[^{}]*}", Expand));

    [GlobalSetup(Target = nameof(LuaReexpand))]
    public void LuaSetup()
    {
        // The mirror must be the tree before anything makes the tree.
        LuaModule.Integrate();
        Prepare(() => LuaEngine.Init() ?? throw new InvalidOperationException("the Lua expander did not register"));
    }

    private void Prepare(Func<IDisposable> register)
    {
        var db = Singleton<DBase>.Instance;
        db.Reset();
        BindingHelper.Instance.LoadConfig();
        host = new HeadlessHost();
        registration = register();
        (name, level, zone) = ("Mira", "12", "the Salt Flats");
        db.Set<object>(["Hero", "name"], name);
        db.Set<object>(["Hero", "level"], level);
        db.Set<object>(["Hero", "zone"], zone);
        db.Set<object>(["Hero", "title"], Template);
        var o = new SceneObject("Title");
        o.SetActive(false);
        o.AddComponent<BindingContext>().pathNodes = [new(-1, "Hero")];
        binding = o.AddComponent<StringTemplateValueBinding>();
        binding.PathDatum = new DBasePathDatum { Datum = [new DBasePathData("title")] };
        o.SetActive(true);
        if (Reexpand() != Format())
        {
            throw new InvalidOperationException("the expansion differs from the formatted text: " + Reexpand());
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        registration?.Dispose();
        host?.Dispose();
        Singleton<DBase>.Instance.Reset();
    }

    [Benchmark]
    public string Reexpand() => binding.TransformData(Template);

    [Benchmark]
    public string LuaReexpand() => binding.TransformData(Template);

    [Benchmark(Baseline = true)]
    public string Format() => string.Format(CultureInfo.InvariantCulture, "{0} reached level {1} in {2}", name, level, zone);

    /// <summary>A lean "${path}" expander: variable texts are looked up without copying them out of the template.</summary>
    private static string Expand(string input, DBaseTemplateStringBinding component)
    {
        var lookup = Segments.GetAlternateLookup<ReadOnlySpan<char>>();
        Text.Clear();
        var at = 0;
        while (true)
        {
            var start = input.IndexOf("${", at, StringComparison.Ordinal);
            var end = start < 0 ? -1 : input.IndexOf('}', start + 2);
            if (end < 0)
            {
                Text.Append(input, at, input.Length - at);
                return Text.ToString();
            }

            Text.Append(input, at, start - at);
            var variable = input.AsSpan(start + 2, end - start - 2);
            if (!lookup.TryGetValue(variable, out var key, out var segments))
            {
                key = variable.ToString();
                segments = key.Split('.');
                Segments[key] = segments;
            }

            component.NotifyParseVarString(key);
            using (var path = BindingHelper.Instance.GetBindingPath(component.gameObject, segments, 0))
            {
                if (Singleton<DBase>.Instance.Query<object>(path.Span, out var value) && value is string s)
                {
                    Text.Append(s);
                }
            }

            at = end + 1;
        }
    }
}
