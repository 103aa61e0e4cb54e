using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Tweens a bound 64-bit value.</summary>
[ExecutionOrder(20)]
public sealed class TweenIntValue : TweenValue<long>
{
}
