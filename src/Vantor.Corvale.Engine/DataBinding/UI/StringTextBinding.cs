using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>Follows a text, meant for <see cref="TextStringTarget"/>.</summary>
[ExecutionOrder(20)]
public sealed class StringTextBinding : DBaseDataBinding<string>
{
}
