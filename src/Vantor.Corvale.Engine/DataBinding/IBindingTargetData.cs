namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>A target holder in a binding's target list, owned by the binding.</summary>
public interface IBindingTargetData
{
    void UpdateValue<T>(T value);

    void Initialize();

    void OnDestroy();
}
