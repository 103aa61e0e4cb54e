using Vantor.Corvale.Platform.Lua;

namespace Vantor.Corvale.Common;

// The members scripts call on the instance: a node is a mirror table plus a dotted key below it, created on
// the way. The argument count picks a form and every argument must have that form's Lua type; arguments that fit
// no form are refused by the bridge as "invalid arguments to Vantor.Corvale.Common.LuaDBase.<member>!".
public partial class LuaDBase
{
    public void UpdateDataInt(LuaTable table, string? key, long value) => UpdateData(table, key, value);

    public void UpdateDataBool(LuaTable table, string? key, bool value) => UpdateData(table, key, value);

    public void UpdateDataString(LuaTable table, string? key, string? value) => UpdateData<object>(table, key, value!);

    public void UpdateDataFloat(LuaTable table, string? key, double value) => UpdateData(table, key, (float)value);

    private void UpdateData<T>(LuaTable table, string? key, T value)
    {
        ArgumentNullException.ThrowIfNull(table);
        if (key == null || NodeOf(table) is not { } node)
            return;
        Write(Resolve(node, key), value);
    }

    private void Write<T>(TreeNode target, T value)
    {
        if (ImportMode)
        {
            (target.Parent as LuaTreeNode)?.PrepareLuaTable();
            target.ImportData(value);
            return;
        }
        SetNode(target, value);
    }

    /// <summary>Opens index space (1 when left out); published with the next publication.</summary>
    public void InsertKey(LuaTable? table, string? key) => InsertKey(table, key, 1);

    public void InsertKey(LuaTable? table, string? key, double space) =>
        Address(table, key, emptyIsSelf: false)?.InsertIndexSpace((int)Math.Clamp(space, int.MinValue, int.MaxValue));

    /// <summary>Deletes the node's data (its children's too unless told otherwise) and publishes.</summary>
    public void DeleteData(LuaTable? table, string? key, bool parse_array) => DeleteData(table, key, parse_array, true);

    public void DeleteData(LuaTable? table, string? key, bool parse_array, bool include_children)
    {
        var node = Address(table, key, emptyIsSelf: false);
        if (node == null)
            return;
        node.DeleteData(include_children, parse_array);
        PublishAllUpdates();
    }

    /// <summary>Links the node to target (and targetKey below it); a nil target removes the node's link and data.</summary>
    public void UpdateLink(LuaTable? table, string? key, LuaTable? target) => UpdateLink(table, key, target, null, true);

    public void UpdateLink(LuaTable? table, string? key, LuaTable? target, string? targetKey) => UpdateLink(table, key, target, targetKey, true);

    public void UpdateLink(LuaTable? table, string? key, LuaTable? target, string? targetKey, bool IsAncesor)
    {
        var node = Address(table, key, emptyIsSelf: true);
        if (node == null)
            return;
        TreeNode? targetNode = null;
        if (target != null && NodeOf(target) is { } found)
            targetNode = string.IsNullOrEmpty(targetKey) ? found : Resolve(found, targetKey);
        if (ImportMode)
        {
            if (targetNode == null)
            {
                // Unlinking during an import: the node loses its value, published when the import ends.
                node.DeleteData(false, false);
                return;
            }
            (node.Parent as LuaTreeNode)?.PrepareLuaTable();
            (targetNode.Parent as LuaTreeNode)?.PrepareLuaTable();
            node.ImportLink(targetNode);
            return;
        }
        node.SetLink(targetNode, IsAncesor);
        PublishAllUpdates();
    }

    /// <summary>The list is rebuilt in the next publication.</summary>
    public void RefreshList(LuaTable? table) => RefreshList(table, null);

    public void RefreshList(LuaTable? table, string? key) => Address(table, key, emptyIsSelf: true)?.RefreshList();

    /// <summary>Makes the node a list view over target's children, by a policy of Lua functions; publishes.</summary>
    public void UpdateList(LuaTable? table, string? key, LuaTable? target) => UpdateList(table, key, target, null, null);

    public void UpdateList(LuaTable? table, string? key, LuaTable? target, LuaTable? factory) => UpdateList(table, key, target, factory, null);

    public void UpdateList(LuaTable? table, string? key, LuaTable? target, LuaTable? factory, LuaTable? updateFields)
    {
        if (!TryFunctions(factory, out var functions) || !TryTexts(updateFields, out var fields))
            throw new LuaScriptError("invalid arguments to Vantor.Corvale.Common.LuaDBase.UpdateList!");
        if (table == null || target == null || NodeOf(target) is not { } targetNode)
            return;
        var node = Address(table, key, emptyIsSelf: true);
        if (node == null)
            return;
        node.SetList(targetNode, new LuaListFactory(functions), fields);
        PublishAllUpdates();
    }

    public bool IsLinkNodeTo(LuaTable? a, LuaTable? b)
    {
        if (a == null || b == null || NodeOf(a) is not { } node || NodeOf(b) is not { } target)
            return false;
        return node.IsLinkTo(target);
    }

    /// <summary>f(true, "") when the node comes into being, f(true, nil) when it changes, f(false, nil) when it goes.</summary>
    public void LuaSubscribe(string path, Action<bool, string?> f)
    {
        var record = AddSubscription(path, f);
        record.WatchExistence();
        Subscribe(record, static (tree, r) => tree.SubscribeExistence(r.PathArr, r.callback!));
    }

    /// <summary>f(exists, childKey) for every child that comes or goes.</summary>
    public void LuaSubscribeChild(string path, Action<bool, string?> f)
    {
        var record = AddSubscription(path, f);
        record.WatchChildren();
        Subscribe(record, static (tree, r) => tree.SubscribeChild(r.PathArr, r.callbackChild!));
    }

    public bool LuaUnsubscribe(string path, Action<bool, string?> f)
    {
        if (!allSubNode.Remove(f, out var record))
            return false;
        record.Release(this);
        return true;
    }

    public bool SetupLuaTableMember(LuaTable table, string key) =>
        NodeOf(table) is LuaTreeNode node && node.SetupLuaTableMember(key);

    private LuaSubNode AddSubscription(string path, Action<bool, string?> f)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(f);
        // One function has one subscription: a second one would never be undone.
        if (allSubNode.ContainsKey(f))
            throw new InvalidOperationException($"The function is already subscribed (at {allSubNode[f].Path}); unsubscribe it first");
        var record = LuaSubNode.Obtain(path, f);
        allSubNode.Add(f, record);
        return record;
    }

    private void Subscribe(LuaSubNode record, Action<DBase, LuaSubNode> subscribe)
    {
        try
        {
            // The first call comes at once; the map already holds the record, so it may unsubscribe itself.
            subscribe(this, record);
        }
        catch
        {
            if (record.OnChange is { } f && allSubNode.Remove(f))
                record.Release(this);
            throw;
        }
    }

    private static TreeNode? NodeOf(LuaTable table) => table.RawGet<object>("__node") as TreeNode;

    /// <summary>The node that a table and key name; null when there is no table or it has no node.</summary>
    private static TreeNode? Address(LuaTable? table, string? key, bool emptyIsSelf)
    {
        if (table == null || NodeOf(table) is not { } node)
            return null;
        if (key == null || (emptyIsSelf && key.Length == 0))
            return node;
        return Resolve(node, key);
    }

    /// <summary>Follows the pieces of a dotted key, creating missing nodes; only new nodes cost a string.</summary>
    private static TreeNode Resolve(TreeNode node, string key) =>
        key.Contains('.') ? Resolve(node, key.AsSpan()) : node.QueryNode(key, true)!;

    private static TreeNode Resolve(TreeNode node, ReadOnlySpan<char> key)
    {
        while (true)
        {
            var dot = key.IndexOf('.');
            var piece = dot < 0 ? key : key[..dot];
            node = Child(node, piece);
            if (dot < 0)
                return node;
            key = key[(dot + 1)..];
        }
    }

    private static TreeNode Child(TreeNode node, ReadOnlySpan<char> piece)
    {
        if (node.TryGetAlternateLookup<ReadOnlySpan<char>>(out var lookup) && lookup.TryGetValue(piece, out var child))
            return child;
        return node.QueryNode(new string(piece), true)!;
    }

    private static bool TryFunctions(LuaTable? table, out Dictionary<string, LuaFunction>? functions)
    {
        functions = null;
        if (table == null)
            return true;
        functions = new Dictionary<string, LuaFunction>();
        foreach (var (key, entry) in table.Pairs())
        {
            if (key is not string name || entry is not LuaFunction function)
                return false;
            functions[name] = function;
        }
        return true;
    }

    private static bool TryTexts(LuaTable? table, out string[]? texts)
    {
        texts = null;
        if (table == null)
            return true;
        var length = table.Length;
        texts = new string[length];
        for (var i = 0; i < length; i++)
        {
            if (table.RawGet<object>((long)(i + 1)) is not string text)
                return false;
            texts[i] = text;
        }
        return true;
    }

}
