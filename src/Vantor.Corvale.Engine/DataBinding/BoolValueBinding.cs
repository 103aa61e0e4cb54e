/*
 * Pushes the followed boolean, or its default, to the targets, flipping either one when Revert is
 * set.
 */
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Follows a boolean, optionally inverted.</summary>
[ExecutionOrder(20)]
public sealed class BoolValueBinding : DBaseDataBinding<bool>
{
    public bool Revert;

    public override bool TransformData(bool source) => source ^ Revert;
}
