using Vantor.Corvale.Engine.DataBinding;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Benchmarks.Lua;

/// <summary>A plain 64-bit binding of the tree, the input of the Lua component benchmarks.</summary>
[ExecutionOrder(20)]
public sealed class BenchLongBinding : DBaseDataBinding<long>
{
    public static BenchLongBinding On(SceneObject o, string path, IBindingTargetData target)
    {
        var binding = o.AddComponent<BenchLongBinding>();
        binding.PathDatum = new DBasePathDatum { Datum = [new DBasePathData(path)] };
        binding.Targets = [target];
        return binding;
    }
}
