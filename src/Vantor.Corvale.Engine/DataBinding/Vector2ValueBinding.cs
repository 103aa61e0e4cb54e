using System.Numerics;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Follows a 2-vector.</summary>
[ExecutionOrder(20)]
public sealed class Vector2ValueBinding : DBaseDataBinding<Vector2>
{
}
