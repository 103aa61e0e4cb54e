using Orv.CommonUtils;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>What both list containers do with their item template and the item hooks.</summary>
internal static class ListTemplate
{
    /// <summary>
    /// The container's last child, deactivated, with a relative binding context so that item paths extend the
    /// container's path; none (and the container disabled) when the container has no children.
    /// </summary>
    public static SceneObject? SetUp(Component container)
    {
        var o = container.SceneObject;
        if (o.ChildCount == 0)
        {
            container.Enabled = false;
            return null;
        }

        var template = o.GetChild(o.ChildCount - 1);
        if (template.GetComponent<BindingContext>() is null)
        {
            template.AddComponent<BindingContext>().bindingMode = BindingContext.Mode.Relative;
        }

        template.SetActive(false);
        return template;
    }

    /// <summary>The group of the first toggle on the template or below it.</summary>
    public static ToggleGroup? GroupOf(SceneObject template) => template.FindInSelfOrDescendants<Toggle>(includeInactive: true)?.Group;

    /// <summary>Tells the instance's components, object by object beside the template's, which item they are.</summary>
    public static void NotifyInstantiated(SceneObject template, SceneObject origin, SceneObject instance, int index, string? name)
    {
        var items = ListPool<IListItem>.Request();
        try
        {
            instance.GetComponents(items);
            foreach (var item in items)
            {
                item.OnInstantiateFromTemplate(template, origin, instance, index, name);
            }
        }
        finally
        {
            ListPool<IListItem>.Release(items);
        }

        var count = Math.Min(origin.ChildCount, instance.ChildCount);
        for (var i = 0; i < count; i++)
        {
            NotifyInstantiated(template, origin.GetChild(i), instance.GetChild(i), index, name);
        }
    }

    public static void Stash(SceneObject item, int index, string? name)
    {
        var items = Collect(item);
        try
        {
            foreach (var i in items)
            {
                i.OnStash(index, name);
            }
        }
        finally
        {
            ListPool<IListItem>.Release(items);
        }
    }

    public static void Recall(SceneObject item, int index, string? name)
    {
        var items = Collect(item);
        try
        {
            foreach (var i in items)
            {
                i.OnRecall(index, name);
            }
        }
        finally
        {
            ListPool<IListItem>.Release(items);
        }
    }

    public static string ItemName(SceneObject template, int index, string? name) =>
        template.Name + "_" + (string.IsNullOrEmpty(name) ? (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) : name);

    private static List<IListItem> Collect(SceneObject item)
    {
        var items = ListPool<IListItem>.Request();
        item.CollectInSubtree(items, includeInactive: true);
        return items;
    }
}
