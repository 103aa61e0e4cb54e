/*
 * Records list callbacks as text in a static list, so copies made from a template report to the
 * same place as the template's own component. Entries outlive a test, hence a reader must clear
 * them first.
 */
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.Tests.DataBinding;

/// <summary>Writes the list hooks it hears to one shared list: "stash Row 1 null", ...</summary>
public sealed class ItemHooks : Component, IListItem
{
    public static List<string> Heard { get; } = [];

    public void OnInstantiateFromTemplate(SceneObject template, SceneObject origin, SceneObject instance, int index, string? name) =>
        Heard.Add("made " + instance.Name + " " + index + " " + (name ?? "null"));

    public void OnStash(int index, string? name) => Heard.Add("stash " + SceneObject.Name + " " + index + " " + (name ?? "null"));

    public void OnRecall(int index, string? name) => Heard.Add("recall " + SceneObject.Name + " " + index + " " + (name ?? "null"));
}
