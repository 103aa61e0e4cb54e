using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Platform.Serialization;

/// <summary>The detached root objects read from one file, not yet in any scene.</summary>
internal sealed record SceneFileContent(string Name, string? Path, IReadOnlyList<SceneObject> Roots);
