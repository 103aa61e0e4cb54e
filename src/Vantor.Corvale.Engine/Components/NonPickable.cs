using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine;

/// <summary>A marker for authored content: the object (and, with <see cref="IncludeDescendants"/>, those below it) is not to be picked.</summary>
public sealed class NonPickable : Component
{
    public bool IncludeDescendants;
}
