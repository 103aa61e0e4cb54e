namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Marks anything that accepts bound values.</summary>
public interface IBindingTarget
{
}
