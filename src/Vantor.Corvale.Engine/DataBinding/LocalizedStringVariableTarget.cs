/*
 * Each overload hands its value to one generic routine together with the variable class for that
 * type, and that routine either writes the existing variable in place or replaces it, then
 * refreshes the text.
 */
using Vantor.Corvale.Platform.Localization;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Sets one named variable of a localised text and refreshes it; the variable takes the kind of the latest value.</summary>
public sealed class LocalizedStringVariableTarget : CommonBindingTarget<LocalizeStringEvent>,
    IBindingTarget<bool>, IBindingTarget<float>, IBindingTarget<int>, IBindingTarget<long>, IBindingTarget<string>
{
    public string VariableName = string.Empty;

    public void UpdateValue(bool value) => Set<BoolVariable, bool>(value, static (c, n, v) => c.AddVariable(n, v));

    public void UpdateValue(float value) => Set<FloatVariable, float>(value, static (c, n, v) => c.AddVariable(n, v));

    public void UpdateValue(int value) => Set<IntVariable, int>(value, static (c, n, v) => c.AddVariable(n, v));

    public void UpdateValue(long value) => Set<LongVariable, long>(value, static (c, n, v) => c.AddVariable(n, v));

    public void UpdateValue(string value) => Set<StringVariable, string>(value, static (c, n, v) => c.AddVariable(n, v));

    /// <summary>
    /// The adder comes from the caller, which knows the concrete value type; the static lambdas
    /// capture nothing, so an update allocates no closure.
    /// </summary>
    private void Set<TVariable, T>(T value, Action<LocalizeStringEvent, string, T> add)
        where TVariable : Variable<T>
    {
        if (ComponentOrError() is not { } c)
        {
            return;
        }

        if (c.IsVariableOfKind<TVariable>(VariableName))
        {
            c.TrySetValue(VariableName, value);
        }
        else
        {
            // An int arriving after a bool fails the kind check, so the old variable is dropped
            // before an int one takes the same name.
            c.RemoveVariable(VariableName);
            add(c, VariableName, value);
        }

        c.RefreshString();
    }
}
