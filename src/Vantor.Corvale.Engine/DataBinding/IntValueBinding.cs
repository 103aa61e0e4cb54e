using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Follows a 64-bit integer.</summary>
[ExecutionOrder(20)]
public sealed class IntValueBinding : DBaseDataBinding<long>
{
}
