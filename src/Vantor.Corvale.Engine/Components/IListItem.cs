using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine;

/// <summary>The hooks that list containers call on the components of an item made from their template.</summary>
public interface IListItem
{
    /// <summary><paramref name="origin"/> is the template object that corresponds to <paramref name="instance"/>.</summary>
    void OnInstantiateFromTemplate(SceneObject template, SceneObject origin, SceneObject instance, int index, string? name);

    void OnStash(int index, string? name);

    void OnRecall(int index, string? name);
}
