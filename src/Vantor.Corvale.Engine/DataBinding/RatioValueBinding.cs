using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>The first path over the second as a float; a zero divisor gives 0, never an infinity.</summary>
[ExecutionOrder(20)]
public class RatioValueBinding : DBaseDataBindingTo<long, long, float>
{
    public override float TransformData(long source1, long source2) => source2 == 0 ? 0f : (float)source1 / source2;
}
