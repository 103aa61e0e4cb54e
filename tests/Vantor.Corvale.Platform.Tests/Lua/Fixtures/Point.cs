/*
 * Holds two integers by value, so Move changes only the copy it is called on.
 */
namespace Vantor.Corvale.Platform.Tests.Lua.Fixtures;

/// <summary>A host value type.</summary>
public struct Point
{
    public Point(int x, int y)
    {
        X = x;
        Y = y;
    }

    public int X;

    public int Y { get; set; }

    public readonly int Sum() => X + Y;

    public void Move(int dx) => X += dx;
}
