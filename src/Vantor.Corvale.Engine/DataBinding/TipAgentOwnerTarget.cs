namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Sets which owner's tips a tip agent shows.</summary>
public sealed class TipAgentOwnerTarget : CommonBindingTarget<TipAgent>, IBindingTarget<string>
{
    public void UpdateValue(string value)
    {
        if (ComponentOrError() is { } c)
        {
            c.Owner = value;
        }
    }
}
