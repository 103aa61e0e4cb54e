using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Follows a float.</summary>
[ExecutionOrder(20)]
public sealed class FloatValueBinding : DBaseDataBinding<float>
{
}
