using Vantor.Corvale.Platform.Localization;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Chooses which entry of its table a localised text shows.</summary>
public sealed class LocalizedStringEntryTarget : CommonBindingTarget<LocalizeStringEvent>, IBindingTarget<string>
{
    public void UpdateValue(string value)
    {
        if (ComponentOrError() is { } c)
        {
            c.EntryKey = value;
        }
    }
}
