namespace Vantor.Corvale.Platform.Lua;

/// <summary>
/// One compiled host member: reads its arguments from <paramref name="l"/> starting at <paramref name="first"/>,
/// calls the member on <paramref name="target"/> (the object, the delegate, or null for statics), pushes the
/// result and returns the number of results.
/// </summary>
internal delegate int HostCall(LuaState state, IntPtr l, int first, object? target);
