using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>Follows a 64-bit integer, meant for <see cref="TextIntTarget"/>.</summary>
[ExecutionOrder(20)]
public sealed class IntTextBinding : DBaseDataBinding<long>
{
}
