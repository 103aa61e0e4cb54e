using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Follows a text.</summary>
[ExecutionOrder(20)]
public sealed class StringValueBinding : DBaseDataBinding<string>
{
}
