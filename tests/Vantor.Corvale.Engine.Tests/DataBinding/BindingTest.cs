using Vantor.Corvale.Common;
using Vantor.Corvale.Engine.DataBinding;
using Vantor.Corvale.Engine.Tests.Support;
using Vantor.Corvale.Platform;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.Tests.DataBinding;

/// <summary>
/// A running engine, a fresh tree, a recording log and the schema given by <see cref="Schema"/> (none unless
/// set). The tree, the schema and the parser registry are process-wide: these tests never run in parallel.
/// </summary>
public abstract class BindingTest : EngineTest
{
    private readonly LogScope logScope = new();
    private readonly TempFolder resources = new();
    private readonly string oldResourceRoot = EngineResources.Root;

    protected BindingTest()
    {
        Db.Reset();
        Log.AddOutput(Logged);
        EngineResources.Root = resources.Path;
        BindingHelper.Instance.LoadConfig();
    }

    protected static DBase Db => Singleton<DBase>.Instance;

    private protected RecordingOutput Logged { get; } = new();

    protected IEnumerable<string> Errors => Logged.Entries.Where(e => e.Level <= LogLevel.Error).Select(e => e.Message);

    /// <summary>Installs <paramref name="toml"/> as the binding schema (null: no schema resource).</summary>
    protected void Schema(string? toml)
    {
        var file = resources.Combine(BindingHelper.RESOURCE_PATH);
        if (toml is null)
        {
            File.Delete(file);
        }
        else
        {
            resources.Write(BindingHelper.RESOURCE_PATH, toml);
        }

        BindingHelper.Instance.LoadConfig();
    }

    protected static SceneObject Obj(string name, SceneObject? parent = null) => new(name, parent);

    /// <summary>An inactive root to build under: components get their fields before their hooks run.</summary>
    protected static SceneObject InactiveRoot(string name = "Root")
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        return o;
    }

    /// <summary>Adds a binding following <paramref name="path"/> (null: no path text) with the given target holders.</summary>
    protected static T Bind<T>(SceneObject o, string? path, params IBindingTargetData[] targets)
        where T : Component, new()
    {
        var b = o.AddComponent<T>();
        var datum = new DBasePathDatum { Datum = path is null ? [] : [new DBasePathData(path)] };
        switch (b)
        {
            case DBaseDataBindingTo<string> s:
                s.PathDatum = datum;
                s.Targets = targets;
                break;
            case DBaseDataBindingTo<long> l:
                l.PathDatum = datum;
                l.Targets = targets;
                break;
            case DBaseDataBindingTo<bool> f:
                f.PathDatum = datum;
                f.Targets = targets;
                break;
            case DBaseDataBindingTo<float> n:
                n.PathDatum = datum;
                n.Targets = targets;
                break;
            default:
                throw new ArgumentException("no such binding in the tests: " + typeof(T).Name);
        }

        return b;
    }

    /// <summary>Adds a binding of values <typeparamref name="TV"/> following each of <paramref name="paths"/>.</summary>
    protected static T Bind<T, TV>(SceneObject o, string[] paths, params IBindingTargetData[] targets)
        where T : DBaseDataBindingTo<TV>, new()
    {
        var b = o.AddComponent<T>();
        b.PathDatum = new DBasePathDatum { Datum = paths.Select(p => new DBasePathData(p)).ToArray() };
        b.Targets = targets;
        return b;
    }

    protected static BindingContext Context(SceneObject o, BindingContext.Mode mode, params object[] nodes)
    {
        var c = o.AddComponent<BindingContext>();
        c.bindingMode = mode;
        c.pathNodes = Nodes(nodes);
        return c;
    }

    /// <summary>Path nodes from texts (names) and integers (indices).</summary>
    protected static List<BindingContext.PathNode> Nodes(params object[] nodes) =>
        nodes.Select(n => n is int i ? new BindingContext.PathNode(i, null) : new BindingContext.PathNode(-1, (string)n)).ToList();

    protected static string[] Path(BindingContext c)
    {
        using var full = c.GetFullPath();
        return full.Span.ToArray();
    }

    protected static string[] Resolve(SceneObject o, string text)
    {
        using var path = BindingHelper.Instance.GetBindingPath(o, text.Length == 0 ? [] : text.Split('.'), 0);
        return path.Span.ToArray();
    }

    public override void Dispose()
    {
        base.Dispose();
        Db.Reset();
        EngineResources.Root = oldResourceRoot;
        BindingHelper.Instance.LoadConfig();
        resources.Dispose();
        logScope.Dispose();
        GC.SuppressFinalize(this);
    }
}
