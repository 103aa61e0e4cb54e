using Vantor.Corvale.Platform.Events;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Platform.Localization;

/// <summary>
/// Shows one entry of a string table: while enabled it follows the selected locale and hands every text its
/// localised string produces to <see cref="OnUpdateString"/> (authored to a text label). Main thread.
/// </summary>
public sealed class LocalizeStringEvent : Component
{
    /// <summary>The string table of the entry.</summary>
    public string Table = "";

    /// <summary>The entry shown at first.</summary>
    public string Entry = "";

    /// <summary>Raised with the text each time it is produced.</summary>
    public EngineEvent<string> OnUpdateString = new();

    private LocalizedString? stringReference;
    private LocalizationTables? tables;

    /// <summary>The tables read; <see cref="LocalizationTables.Current"/> unless set before the string is first used.</summary>
    public LocalizationTables? Tables
    {
        get => tables ?? LocalizationTables.Current;
        set => tables = value;
    }

    /// <summary>The localised string, made on first use from <see cref="Table"/> and <see cref="Entry"/>.</summary>
    public LocalizedString StringReference => stringReference ??= new LocalizedString(TablesOrEmpty(), Table, Entry);

    /// <summary>The entry shown; setting it produces the entry's text.</summary>
    public string EntryKey
    {
        get => StringReference.EntryKey;
        set => StringReference.EntryKey = value;
    }

    public bool TryGetVariable(string name, out IVariable variable) => StringReference.TryGetValue(name, out variable);

    /// <summary>Whether the variable <paramref name="name"/> exists and is of the kind <typeparamref name="TVariable"/>.</summary>
    public bool IsVariableOfKind<TVariable>(string name)
        where TVariable : IVariable => StringReference.TryGetValue(name, out var variable) && variable is TVariable;

    public bool RemoveVariable(string name) => StringReference.Remove(name);

    public BoolVariable AddVariable(string name, bool value) => Add(name, new BoolVariable(value));

    public FloatVariable AddVariable(string name, float value) => Add(name, new FloatVariable(value));

    public IntVariable AddVariable(string name, int value) => Add(name, new IntVariable(value));

    public LongVariable AddVariable(string name, long value) => Add(name, new LongVariable(value));

    public StringVariable AddVariable(string name, string value) => Add(name, new StringVariable(value ?? ""));

    /// <summary>Sets the value of the variable <paramref name="name"/> when it holds values of type <typeparamref name="T"/>; false otherwise.</summary>
    public bool TrySetValue<T>(string name, T value)
    {
        if (StringReference.TryGetValue(name, out var variable) && variable is Variable<T> typed)
        {
            typed.Value = value;
            return true;
        }

        return false;
    }

    /// <summary>Produces the text again (for the variables' current values) and raises <see cref="OnUpdateString"/>.</summary>
    public void RefreshString() => StringReference.RefreshString();

    protected override void OnEnabled()
    {
        StringReference.StringChanged += UpdateString;
        RefreshString();
    }

    protected override void OnDisabled() => StringReference.StringChanged -= UpdateString;

    private TVariable Add<TVariable>(string name, TVariable variable)
        where TVariable : IVariable
    {
        // A variable of the same name is replaced, whatever its kind: one name, one value.
        StringReference[name] = variable;
        return variable;
    }

    private LocalizationTables TablesOrEmpty()
    {
        var found = Tables;
        if (found is null)
        {
            EngineConsole.LogWarning("No localisation tables are loaded; \"" + Entry + "\" shows its entry key.", this);
            return new LocalizationTables([]);
        }

        return found;
    }

    private void UpdateString(string text) => OnUpdateString.Invoke(text);
}
