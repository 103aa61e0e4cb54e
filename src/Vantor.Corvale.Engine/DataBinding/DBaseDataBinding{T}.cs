namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>A one-path binding that pushes the followed value as it is.</summary>
public abstract class DBaseDataBinding<T> : DBaseDataBindingTo<T, T>
{
    public override T TransformData(T source) => source;
}
