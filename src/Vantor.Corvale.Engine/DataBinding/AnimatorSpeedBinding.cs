using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Follows a playback speed, meant for <see cref="AnimatorSpeedTarget"/>.</summary>
[ExecutionOrder(20)]
public sealed class AnimatorSpeedBinding : DBaseDataBinding<float>
{
}
