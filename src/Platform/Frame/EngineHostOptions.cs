using System.Reflection;
using Vantor.Corvale.Platform.Input;
using Vantor.Corvale.Platform.Serialization;

namespace Vantor.Corvale.Platform.Frame;

public sealed class EngineHostOptions
{
    public IFrameClock Clock { get; init; } = new StopwatchClock();

    public IInputSource? Input { get; init; }

    /// <summary>Assemblies searched for <see cref="RunAtLoadAttribute"/> methods.</summary>
    public IReadOnlyList<Assembly> StartupAssemblies { get; init; } = [];

    /// <summary>Scene file loaded between the last two load phases; none leaves an empty scene.</summary>
    public string? FirstScene { get; init; }

    /// <summary>Types, methods and assets scene files may name; <see cref="SceneLoadContext.Default"/> when null.</summary>
    public SceneLoadContext? SceneContext { get; init; }
}
