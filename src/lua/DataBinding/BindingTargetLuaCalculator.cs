using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>A holder that forwards each value as the script variable <see cref="VarName"/> of a calculator or behaviour.</summary>
public struct BindingTargetLuaCalculator : IBindingTargetData
{
    public string VarName;

    /// <summary>The receiver: a Lua binding calculator or a Lua behaviour.</summary>
    public Component? Component;

    /// <summary>Where the receiver sits; for the editor only.</summary>
    // The name files use.
    public SceneObject? gameObject;

    /// <summary>A missing or wrong receiver fails here; the binding logs it and goes on with its other holders.</summary>
    public readonly void UpdateValue<T>(T value)
    {
        if (Component is not ILuaBindingCalculator calculator || Component.IsDestroyed)
        {
            throw new InvalidOperationException("The Lua variable " + VarName + " has no calculator to receive it");
        }

        calculator.SetScriptVar(VarName, value);
    }

    public readonly void Initialize()
    {
    }

    public readonly void OnDestroy()
    {
    }
}
