using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Writes one axis of a local vector of the target's transform, keeping the other two.</summary>
public abstract class TransformAxisTarget(TransformProperty property, int axis) : CommonBindingTarget, IBindingTarget<float>, IBindingTarget<int>, IBindingTarget<long>
{
    public void UpdateValue(float value)
    {
        var t = GetTargetTransform<Transform>()!;
        var v = TransformVectorTarget.Read(t, property);
        v[axis] = value;
        TransformVectorTarget.Write(t, property, v);
    }

    public void UpdateValue(int value) => UpdateValue((float)value);

    public void UpdateValue(long value) => UpdateValue((float)value);
}
