using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Platform.Serialization;

/// <summary>
/// Copies a live subtree or a loaded template object by object (<see cref="SceneCopier"/>), so a clone is
/// exactly what saving and loading would give: authored fields copied deeply (lists and owned
/// holders included), references into the subtree pointing at the copy, references out of it kept, runtime
/// fields from the constructors, the own active flags kept, after-load callbacks run.
/// </summary>
public static class SceneCloner
{
    /// <summary>
    /// The copy goes under <paramref name="parent"/> (null: a root of the active scene, or detached when no
    /// engine runs) as its last child, keeping the source's local placement, or its world placement with
    /// <paramref name="keepWorldPlacement"/>. Its activation batch runs before this returns when it is active.
    /// </summary>
    public static SceneObject Clone(SceneObject source, SceneObject? parent, bool keepWorldPlacement = false)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source.IsDestroyed)
        {
            throw new InvalidOperationException("Cannot clone a destroyed object: " + source.Name);
        }

        World.Current?.AssertMainThread();
        var copy = SceneCopier.Copy(source);
        var world = source.Transform.LocalToWorld;
        copy.AttachClone(parent, keepWorldPlacement ? world : null);
        return copy;
    }
}
