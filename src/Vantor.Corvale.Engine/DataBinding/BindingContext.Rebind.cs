using System.Reflection;
using Orv.CommonUtils;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding;

public partial class BindingContext
{
    private static readonly Dictionary<Type, ExecutionOrderAttribute?> DBaseDataBindingExecutionOrder = [];

    // A binding that restarts may set the rid of a context below and so start a nested rebind: each rebind
    // takes a list of its own.
    private static readonly Stack<List<(int Order, IDBaseDataBinding Binding)>> TempDataBindingChildren = new();

    private static readonly Comparison<(int Order, IDBaseDataBinding Binding)> HighestOrderFirst = static (a, b) => b.Order - a.Order;

    /// <summary>The execution order declared for the binding's class (inherited; 0 without one).</summary>
    public static int GetDefaultExecutionOrder(IDBaseDataBinding binding)
    {
        ArgumentNullException.ThrowIfNull(binding);
        var type = binding.GetType();
        if (!DBaseDataBindingExecutionOrder.TryGetValue(type, out var attribute))
        {
            attribute = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true);
            DBaseDataBindingExecutionOrder[type] = attribute;
        }

        return attribute?.Order ?? 0;
    }

    public static int CompareExecuteOrder(IDBaseDataBinding a, IDBaseDataBinding b) => GetDefaultExecutionOrder(b) - GetDefaultExecutionOrder(a);

    /// <summary>Brings the effective path of the relative contexts below <paramref name="node"/> up to date.</summary>
    public void UpdateOverridePathNodesToChildren() => UpdateOverridePathNodesToChildren(SceneObject);

    private static void UpdateOverridePathNodesToChildren(SceneObject node)
    {
        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (!child.IsActiveSelf)
            {
                continue;
            }

            var context = child.GetComponent<BindingContext>();
            if (context is null)
            {
                UpdateOverridePathNodesToChildren(child);
            }
            else if (context.bindingMode == Mode.Relative)
            {
                context.UpdateOverridePathNodes();
                UpdateOverridePathNodesToChildren(child);
            }
        }
    }

    /// <summary>Rebinds when the effective path is no longer what the sources give.</summary>
    private void TryUpdatingInRuning()
    {
        if (!IsUpToDate())
        {
            Rebind(null);
        }
    }

    /// <summary>
    /// Stops the bindings that depend on this context (highest order first), sets the new path (recomputed, or
    /// the runtime object <paramref name="rid"/>), propagates it, and restarts them lowest order first.
    /// </summary>
    private void Rebind(string? rid)
    {
        var affected = TempDataBindingChildren.Count > 0 ? TempDataBindingChildren.Pop() : [];
        try
        {
            CollectAffected(affected);
            affected.Sort(HighestOrderFirst);
            try
            {
                foreach (var (_, binding) in affected)
                {
                    if (binding.IsBinding)
                    {
                        binding.StopBinding();
                    }
                }

                if (rid is null)
                {
                    UpdateOverridePathNodes();
                }
                else
                {
                    SetRidPath(rid);
                }

                UpdateOverridePathNodesToChildren(SceneObject);
            }
            finally
            {
                for (var i = affected.Count - 1; i >= 0; i--)
                {
                    var binding = affected[i].Binding;
                    // Only bindings that would run by themselves: a disabled one starts when it is enabled.
                    if (binding.IsActiveAndEnabled && !binding.IsBinding && DependsOnThis(binding))
                    {
                        binding.StartBinding();
                    }
                }
            }
        }
        finally
        {
            affected.Clear();
            TempDataBindingChildren.Push(affected);
        }
    }

    private void CollectAffected(List<(int Order, IDBaseDataBinding Binding)> affected)
    {
        var bindings = ListPool<IDBaseDataBinding>.Request();
        try
        {
            SceneObject.CollectInSubtree(bindings);
            foreach (var binding in bindings)
            {
                // A "!" path may resolve through this context whatever lies between (the current-object form).
                if (DependsOnThis(binding))
                {
                    affected.Add((GetDefaultExecutionOrder(binding), binding));
                }
            }
        }
        finally
        {
            ListPool<IDBaseDataBinding>.Release(bindings);
        }
    }

    /// <summary>The binding's nearest context, followed up through relative contexts, is this one.</summary>
    private bool DependsOnThis(IDBaseDataBinding binding)
    {
        if (binding.UsesBangPath)
        {
            return true;
        }

        var context = binding.FindNearestComponent<BindingContext>();
        while (context is not null && context != this && context.bindingMode == Mode.Relative && context.SceneObject.Parent is not null)
        {
            context = context.SceneObject.Parent.FindInSelfOrAncestors<BindingContext>();
        }

        return context == this;
    }
}
