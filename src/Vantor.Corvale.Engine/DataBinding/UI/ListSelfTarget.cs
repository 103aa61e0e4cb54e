using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>A list binding is the first target of its own values; a target list that does not name it gets it.</summary>
internal static class ListSelfTarget
{
    public static void Ensure<T>(DataBindingTarget<T> binding)
    {
        foreach (var holder in binding.Targets ?? [])
        {
            if (holder is BindingTargetComponent { Component: var c } && ReferenceEquals(c, binding))
            {
                return;
            }
        }

        binding.Targets = [new BindingTargetComponent { Component = (Component)binding }, .. binding.Targets ?? []];
    }
}
