using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.UI;

/// <summary>The item of a panel made from a list's template: it joins the scroll snap when recalled from the list's pool and leaves it when stashed.</summary>
public class ScrollSnapListItem : ScrollSnapItem, IListItem
{
    public void OnInstantiateFromTemplate(SceneObject template, SceneObject origin, SceneObject instance, int index, string? name) { }

    public void OnStash(int index, string? name) => UnregisterSnap();

    public void OnRecall(int index, string? name) => RegisterSnap();

    protected override void OnEnabled() { }

    protected override void OnDisabled() { }
}
