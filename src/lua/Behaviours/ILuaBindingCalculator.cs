namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>Receives named script variables from the variable feed of bindings.</summary>
public interface ILuaBindingCalculator
{
    void SetScriptVar<T>(string name, T value);
}
