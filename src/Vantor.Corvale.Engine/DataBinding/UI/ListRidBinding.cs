/*
 * Ties list items to record ids rather than to positions. UpdateValue receives an element by key
 * and subscribes to its rid; OnSubscribeChanged passes the rid on to RidChanged, which creates,
 * re-indexes or recycles items on the ListItem. Three maps carry the state: key to subscriber, key
 * to rid, and rid to item, so keys that share a rid share one item. StopBinding empties all three.
 */
using System.Globalization;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>
/// Drives the <see cref="ListItem"/> on its object from the elements of a list: one item per distinct record id
/// found at an element's "rid", named after it and placed at the index of the element that brought it.
/// </summary>
[ExecutionOrder(19)]
public sealed class ListRidBinding : DBaseDataBinding<KeyValuePair<string, object>>, IBindingTarget<KeyValuePair<string, object>>
{
    /// <summary>
    /// Shared by all instances; entries are added and not removed, one for each distinct key.
    /// </summary>
    private static readonly Dictionary<string, DBasePathDatum> allKeyPaths = new(StringComparer.Ordinal);

    private ListItem? listItem;
    private readonly Dictionary<string, DBaseSubscriber<string>> ridSubscribers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> allRids = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> ridItems = new(StringComparer.Ordinal);

    /// <summary>The path of an element's rid: the key, then "rid"; made once per key.</summary>
    public static DBasePathDatum GetDPath(string key)
    {
        if (!allKeyPaths.TryGetValue(key, out var datum))
        {
            datum = new DBasePathDatum { Datum = [new DBasePathData(key + ".rid")] };
            allKeyPaths[key] = datum;
        }

        return datum;
    }

    public void UpdateValue(KeyValuePair<string, object> value)
    {
        var key = value.Key;
        // Only integer keys are elements; RidChanged later parses the same key as the item's
        // index.
        if (!int.TryParse(key, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
        {
            return;
        }

        if (value.Value is not null)
        {
            // An element replaced under the same key keeps its subscriber, which reports any
            // change of rid.
            if (ridSubscribers.ContainsKey(key))
            {
                return;
            }

            var sub = GetDPath(key).Datum[0].Build<string>(this);
            // Stored before subscribing, so that a notification raised during TrySubscribe finds
            // the subscriber in the map.
            ridSubscribers[key] = sub;
            var subscribed = false;
            if (!sub.TrySubscribe(ref subscribed) && ridSubscribers.Remove(key))
            {
                sub.Retain();
            }

            return;
        }

        if (ridSubscribers.Remove(key, out var gone))
        {
            gone.Retain();
            RidChanged(key, null);
        }
    }

    public override void OnSubscribeChanged(IDBaseSubscriber subscriber)
    {
        foreach (var (key, sub) in ridSubscribers)
        {
            if (ReferenceEquals(sub, subscriber))
            {
                RidChanged(key, sub.ValueExist ? sub.Value : null);
                return;
            }
        }

        base.OnSubscribeChanged(subscriber);
    }

    /// <summary>Stopped, it lets go of its elements: the list puts its items away when disabled.</summary>
    public override void StopBinding()
    {
        base.StopBinding();
        foreach (var sub in ridSubscribers.Values)
        {
            sub.Retain();
        }

        ridSubscribers.Clear();
        allRids.Clear();
        ridItems.Clear();
    }

    public override void OnDestroy()
    {
        StopBinding();
        base.OnDestroy();
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        ListSelfTarget.Ensure(this);
        listItem = SceneObject.GetComponent<ListItem>();
    }

    private void RidChanged(string key, string? rid)
    {
        allRids.TryGetValue(key, out var old);
        string? added = null;
        if (!string.IsNullOrEmpty(rid))
        {
            if (rid == old)
            {
                return;
            }

            // Must be worked out before the rid is stored, or ContainsValue would find the new
            // entry itself.
            added = allRids.ContainsValue(rid) ? null : rid;
            allRids[key] = rid;
            if (ridItems.TryGetValue(rid, out var existing))
            {
                listItem?.UpdateItemIndex(existing, int.Parse(key, CultureInfo.InvariantCulture), rid);
            }
        }
        else
        {
            allRids.Remove(key);
        }

        // Checked after the map is updated, so a rid that moved keeps its item. From 0:a, 1:b, key
        // 0 turning to b re-indexes b's item to 0 and drops a; removing key 1 then drops nothing,
        // as key 0 still holds b.
        var dropped = old is not null && !allRids.ContainsValue(old) ? old : null;
        if (listItem is null)
        {
            return;
        }

        if (added is not null)
        {
            // The new item is made before the dropped one is recycled, so the dropped object is
            // not reused within this call.
            ridItems[added] = listItem.InstantiateItem(int.Parse(key, CultureInfo.InvariantCulture), added);
        }

        if (dropped is not null && ridItems.Remove(dropped, out var item))
        {
            listItem.RecycleItem(item);
        }

        listItem.toggleGroup?.EnsureValidState();
    }
}
