namespace Vantor.Corvale.Platform.Lua;

/// <summary>
/// A hand-written host function: reads its arguments from <paramref name="stack"/> (index 1 upwards), pushes its
/// results and returns how many it pushed. Exceptions become Lua errors as for every host call.
/// </summary>
public delegate int LuaHostFunction(LuaStack stack);
