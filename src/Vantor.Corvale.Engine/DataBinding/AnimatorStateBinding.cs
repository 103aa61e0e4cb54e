using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Follows an animator state name, meant for <see cref="AnimatorStateTarget"/>.</summary>
[ExecutionOrder(20)]
public sealed class AnimatorStateBinding : DBaseDataBinding<string>
{
}
