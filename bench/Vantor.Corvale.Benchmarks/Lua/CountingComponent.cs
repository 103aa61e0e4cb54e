using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Benchmarks.Lua;

/// <summary>The anchor of the Lua behaviour benchmark: a C# component counting its updates.</summary>
[ExecutionOrder(17)]
public sealed class CountingComponent : Component
{
    public static long Updates { get; private set; }

    protected override void OnUpdate() => Updates++;
}
