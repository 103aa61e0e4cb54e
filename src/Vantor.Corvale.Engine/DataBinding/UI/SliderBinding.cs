using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>A ratio of two paths, meant for <see cref="SliderValueTarget"/>.</summary>
[ExecutionOrder(20)]
public sealed class SliderBinding : RatioValueBinding
{
}
