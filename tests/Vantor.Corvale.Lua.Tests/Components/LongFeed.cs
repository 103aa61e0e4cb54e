using Vantor.Corvale.Engine.DataBinding;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Lua.Tests.Components;

/// <summary>A plain 64-bit binding of the tree, to feed Lua components from tree writes.</summary>
[ExecutionOrder(20)]
public sealed class LongFeed : DBaseDataBinding<long>
{
    public static LongFeed On(SceneObject o, string path, params IBindingTargetData[] targets)
    {
        var feed = o.AddComponent<LongFeed>();
        feed.PathDatum = new DBasePathDatum { Datum = [new DBasePathData(path)] };
        feed.Targets = targets;
        return feed;
    }
}
