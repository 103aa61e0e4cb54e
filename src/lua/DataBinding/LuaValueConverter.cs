namespace Vantor.Corvale.Engine;

/// <summary>Inline Lua text of a binding calculator or converter; its result is the computed value.</summary>
public struct LuaValueConverter
{
    public string? code;
}
