namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Accepts bound values of type <typeparamref name="T"/>.</summary>
public interface IBindingTarget<in T> : IBindingTarget
{
    void UpdateValue(T value);
}
