using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>Follows a sprite's asset key, meant for <see cref="ImageTarget"/>.</summary>
[ExecutionOrder(20)]
public sealed class ImageBinding : DBaseDataBinding<string>
{
}
