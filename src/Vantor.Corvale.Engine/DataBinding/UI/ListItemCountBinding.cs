/*
 * Keeps a growing list of template copies and makes the first ones, up to the bound count, active.
 * UpdateValue clamps the count, creates missing items through MakeItem, recalls hidden ones and
 * stashes the surplus, so position in Items equals the item's index. It does nothing until
 * SetUpTemplate has found a template. StopBinding marks the shown count as stale, and StartBinding
 * falls back to zero items if no new value has arrived by then.
 */
using Vantor.Corvale.Common;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>
/// Shows as many copies of its last child (the template) as the bound count, named Row_1, Row_2, ... after the
/// template; copies beyond the count are hidden, never destroyed.
/// </summary>
[ExecutionOrder(19)]
public sealed class ListItemCountBinding : DBaseDataBinding<long>, IBindingTarget<int>, IBindingTarget<long>
{
    /// <summary>The most items one count shows: server data must not make millions of objects.</summary>
    public static int MaxCount { get; set; } = 10_000;

    public SceneObject? itemTemplate;

    public ToggleGroup? toggleGroup;

    public List<SceneObject> Items = [];

    public bool ItemAsSibling;

    /// <summary>
    /// True from StopBinding until the next UpdateValue, whatever its value.
    /// </summary>
    private bool countInvalid;

    public void UpdateValue(int value) => UpdateValue((long)value);

    public void UpdateValue(long value)
    {
        countInvalid = false;
        var template = itemTemplate;
        if (template is null)
        {
            return;
        }

        var count = Clamp(value);
        for (var i = 0; i < count; i++)
        {
            // Items has no gaps and i rises by one, so a missing item is always the next to
            // append.
            if (i == Items.Count)
            {
                Items.Add(MakeItem(template, i));
            }

            var item = Items[i];
            if (!item.IsActiveSelf)
            {
                ListTemplate.Recall(item, i, null);
                item.SetActive(true);
            }
        }

        // With 5 items and a count of 3, items 3 and 4 are hidden here and come back through the
        // loop above when the count rises.
        for (var i = count; i < Items.Count; i++)
        {
            var item = Items[i];
            if (item.IsActiveSelf)
            {
                item.SetActive(false);
                ListTemplate.Stash(item, i, null);
            }
        }

        toggleGroup?.EnsureValidState();
    }

    public override void StartBinding()
    {
        base.StartBinding();
        // Still set means that base.StartBinding delivered no value, so the items left from the
        // previous binding are hidden.
        if (countInvalid)
        {
            UpdateValue(0);
        }
    }

    public override void StopBinding()
    {
        countInvalid = true;
        base.StopBinding();
    }

    /// <summary>Finds the template once; the inner list of a nested list waits until its own object is live.</summary>
    internal void SetUpTemplate()
    {
        if (itemTemplate is not null)
        {
            return;
        }

        itemTemplate = ListTemplate.SetUp(this);
        if (itemTemplate is not null && ListTemplate.GroupOf(itemTemplate) is { } group)
        {
            toggleGroup = group;
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        ListSelfTarget.Ensure(this);
        // The list on the parent object takes its template before this one does, even if this
        // object is created first.
        SceneObject.Parent?.GetComponent<ListItemCountBinding>()?.SetUpTemplate();
        if (SceneObject.IsActiveInHierarchy)
        {
            SetUpTemplate();
        }
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        // Items placed as siblings are not children of this object, so disabling it would leave
        // them visible.
        if (ItemAsSibling)
        {
            foreach (var item in Items)
            {
                item.SetActive(false);
            }
        }
    }

    private int Clamp(long value)
    {
        if (value <= 0)
        {
            return 0;
        }

        if (value > MaxCount)
        {
            Log.Warning("DataBinding", "List {0}: count {1} is above {2}; {2} items are shown", SceneObject.GetFullName(), value, MaxCount);
            return MaxCount;
        }

        return (int)value;
    }

    private SceneObject MakeItem(SceneObject template, int index)
    {
        // Beside the list, items follow the list object itself; otherwise they follow the template
        // under its parent. With the base at sibling 2, index 0 goes to 3.
        var beside = ItemAsSibling || template.Parent is null;
        var parent = beside ? SceneObject.Parent : template.Parent;
        var basePosition = beside ? SceneObject.SiblingIndex : template.SiblingIndex;
        var item = template.Clone(parent);
        item.SiblingIndex = basePosition + index + 1;
        item.Name = ListTemplate.ItemName(template, index, null);
        ListTemplate.NotifyInstantiated(template, template, item, index, null);
        return item;
    }
}
