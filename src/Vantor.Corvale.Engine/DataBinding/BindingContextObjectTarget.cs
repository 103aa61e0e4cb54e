namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Points a binding context at the runtime object of the bound rid, rebinding everything below it.</summary>
public sealed class BindingContextObjectTarget : CommonBindingTarget<BindingContext>, IBindingTarget<string>
{
    public void UpdateValue(string value) => ComponentOrError()?.SetRuntimeObjectRid(value);
}
