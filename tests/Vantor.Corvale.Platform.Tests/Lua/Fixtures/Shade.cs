/*
 * Numbers its colours 1, 2 and 4, so the default value, zero, has no name.
 */
namespace Vantor.Corvale.Platform.Tests.Lua.Fixtures;

public enum Shade
{
    Red = 1,
    Green = 2,
    Blue = 4,
}
