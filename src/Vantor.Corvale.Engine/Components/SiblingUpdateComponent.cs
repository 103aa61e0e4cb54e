using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine;

/// <summary>Lets authored UI events bring this object's parent to the front among its siblings.</summary>
public sealed class SiblingUpdateComponent : Component
{
    /// <summary>Moves the parent object (not this one) to the last place among its siblings; nothing for a root.</summary>
    public void MoveToLastSibling() => SceneObject.Parent?.MoveToLast();
}
