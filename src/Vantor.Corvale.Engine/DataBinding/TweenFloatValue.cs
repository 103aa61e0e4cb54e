using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Tweens a bound float value.</summary>
[ExecutionOrder(20)]
public sealed class TweenFloatValue : TweenValue<float>
{
}
