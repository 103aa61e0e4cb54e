/*
 * Hands out list items on request and takes them back. OnCreated finds the template unless one is
 * already assigned, and InstantiateItem throws while there is none. InstantiateItem prefers a
 * pooled object to a new clone and records it in Items; RecycleItem moves it from Items to
 * PoolItems, and OnDisabled does this for whatever is still in Items.
 */
using System.Globalization;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>
/// A list container driven by index or name: copies of its last child (the template) are named, placed,
/// pooled when put away and reused.
/// </summary>
public sealed class ListItem : Component
{
    public SceneObject? itemTemplate;

    public ToggleGroup? toggleGroup;

    public List<SceneObject> Items = [];

    public Queue<SceneObject> PoolItems = new();

    public bool ItemAsSibling;

    public SceneObject InstantiateItem(int index) => InstantiateItem(index, null);

    public SceneObject InstantiateItem(int index, string? name)
    {
        var template = itemTemplate ?? throw new InvalidOperationException("The list " + SceneObject.GetFullName() + " has no item template.");
        var item = PoolItems.Count > 0 ? PoolItems.Dequeue() : template.Clone(ItemParent);
        item.Name = ListTemplate.ItemName(template, index, name);
        // A negative index skips placement. Otherwise the item goes after the base object: with
        // the base at sibling 4, index 0 lands at 5 and index 2 at 7.
        if (index >= 0)
        {
            item.SiblingIndex = BasePosition + index + 1;
        }

        Items.Add(item);
        ListTemplate.NotifyInstantiated(template, template, item, index, name);
        if (!item.IsActiveSelf)
        {
            item.SetActive(true);
            ListTemplate.Recall(item, index, name);
        }

        return item;
    }

    public void RecycleItem(SceneObject item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var template = itemTemplate!;
        Items.Remove(item);
        var prefix = template.Name + "_";
        // The suffix and index must be read before the name is reset below. "Row_3" gives suffix
        // "3" and index 2; a suffix that is not plain digits falls back to the sibling position,
        // the reverse of the placement in InstantiateItem.
        var suffix = item.Name.StartsWith(prefix, StringComparison.Ordinal) ? item.Name[prefix.Length..] : string.Empty;
        var index = int.TryParse(suffix, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n - 1 : item.SiblingIndex - 1 - BasePosition;
        item.Name = template.Name;
        item.SetActive(false);
        ListTemplate.Stash(item, index, suffix);
        PoolItems.Enqueue(item);
    }

    /// <summary>Tells an item's components a new index and name; the item stays where it is.</summary>
    public void UpdateItemIndex(SceneObject item, int index, string? name) =>
        ListTemplate.NotifyInstantiated(itemTemplate!, itemTemplate!, item, index, name);

    protected override void OnCreated()
    {
        if (itemTemplate is null && ListTemplate.SetUp(this) is { } template)
        {
            itemTemplate = template;
        }

        if (itemTemplate is not null && ListTemplate.GroupOf(itemTemplate) is { } group)
        {
            toggleGroup = group;
        }
    }

    protected override void OnDisabled()
    {
        // Runs backwards because RecycleItem removes the item from Items.
        for (var i = Items.Count - 1; i >= 0; i--)
        {
            RecycleItem(Items[i]);
        }
    }

    private bool AsSiblings => ItemAsSibling && SceneObject.Parent is not null;

    private SceneObject ItemParent => AsSiblings ? SceneObject.Parent! : SceneObject;

    private int BasePosition => AsSiblings ? SceneObject.SiblingIndex : itemTemplate!.SiblingIndex;
}
