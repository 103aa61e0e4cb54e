using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>Follows a fill amount, meant for <see cref="ImageFillTarget"/>.</summary>
[ExecutionOrder(20)]
public sealed class ImageFillBinding : DBaseDataBinding<float>
{
}
