using MessagePack;

namespace Vantor.Corvale.Common;

/// <summary>
/// The process-wide data tree: typed values, links and list views by path, with batched publication of
/// changes to subscribers. Main thread only, no locks.
/// </summary>
public partial class DBase : Singleton<DBase>
{
    private const int IndexPathCount = 1024;
    private const string Category = "DBase";

    public static readonly string[] IndexPathString = MakeIndexPathString();

    protected NodeView view;
    public readonly List<TreeNode> ExistenceSubscribing;
    public readonly List<TreeNode> DataSubscribing;
    public readonly List<TreeNode> ChildrenSubscribing;
    protected readonly TreeNode treeRoot;
    /// <summary>Registered names by number; a nil name from the server keeps its number and names nothing.</summary>
    public List<string?> PathNames;
    public List<string> SpecialPathNames;
    public bool ImportMode;
    public TreeNode? LocaleNode;

    public DBase()
        : this(TreeNode.Obtain())
    {
    }

    public DBase(TreeNode root)
    {
        ExistenceSubscribing = new List<TreeNode>();
        DataSubscribing = new List<TreeNode>();
        ChildrenSubscribing = new List<TreeNode>();
        PathNames = new List<string?>();
        SpecialPathNames = new List<string>(IndexPathCount);
        treeRoot = root;
        view = new NodeView(root);
    }

    public TreeNode Root => treeRoot;

    private static string[] MakeIndexPathString()
    {
        var names = new string[IndexPathCount];
        FillIndexPathString(names);
        return names;
    }

    /// <summary>Puts back every index name that is missing or was overwritten; the names already right are kept, so a reset makes none.</summary>
    private static void FillIndexPathString(string[] names)
    {
        Span<char> text = stackalloc char[11];
        for (var i = 0; i < names.Length; i++)
        {
            i.TryFormat(text, out var length, default, System.Globalization.CultureInfo.InvariantCulture);
            if (names[i] == null || !names[i].AsSpan().SequenceEqual(text[..length]))
                names[i] = new string(text[..length]);
        }
    }

    public bool Query<T>(ReadOnlySpan<string> path, out T value) => treeRoot.GetData(path, out value);

    public void Set<T>(ReadOnlySpan<string> path, T value) => SetNode(treeRoot.EnsureNode(path), value);

    /// <summary>Writes value to a node of this tree and publishes it, as <see cref="Set{T}"/> does for a path.</summary>
    public void SetNode<T>(TreeNode node, T value)
    {
        if (node.TryReplaceInPlace(value))
            return;
        node.SetData(value);
        TreeNode.PublishWrite(node);
    }

    public void Delete(ReadOnlySpan<string> path)
    {
        var node = treeRoot.QueryNode(path, false);
        if (node == null)
            return;
        node.DeleteData(true, true);
        PublishAllUpdates();
    }

    public void Link(ReadOnlySpan<string> path, ReadOnlySpan<string> target)
    {
        var node = treeRoot.EnsureNode(path);
        node.SetLink(treeRoot.QueryNode(target, false), true);
        PublishAllUpdates();
    }

    public void SubscribeData<T>(ReadOnlySpan<string> path, Action<T, bool> onChange)
    {
        var result = treeRoot.EnsureNode(path).Subscribe(onChange, true);
        LogSubscribeResult(result, path);
        PublishAllUpdates();
    }

    public void UnsubscribeData<T>(ReadOnlySpan<string> path, Action<T, bool> onChange)
    {
        var node = treeRoot.QueryNode(path, false);
        var result = node == null ? TreeNode.SubscribeResult.NoSubscriber : node.Unsubscribe(onChange);
        LogUnsubscribeResult(result, path);
    }

    public void SubscribeExistence(ReadOnlySpan<string> path, Action<DataExistence> onChange)
    {
        var result = treeRoot.EnsureNode(path).SubscribeExistence(onChange, true);
        LogSubscribeResult(result, path);
        PublishAllUpdates();
    }

    public void UnsubscribeExistence(ReadOnlySpan<string> path, Action<DataExistence> onChange)
    {
        var node = treeRoot.QueryNode(path, false);
        var result = node == null ? TreeNode.SubscribeResult.NoSubscriber : node.UnsubscribeExistence(onChange);
        LogUnsubscribeResult(result, path);
    }

    public void SubscribeChild(ReadOnlySpan<string> path, Action<string, bool> onChange)
    {
        var result = treeRoot.EnsureNode(path).SubscribeChildExistence(onChange, true);
        LogSubscribeResult(result, path);
        PublishAllUpdates();
    }

    public void UnsubscribeChild(ReadOnlySpan<string> path, Action<string, bool> onChange)
    {
        var node = treeRoot.QueryNode(path, false);
        var result = node == null ? TreeNode.SubscribeResult.NoSubscriber : node.UnsubscribeChildExistence(onChange);
        LogUnsubscribeResult(result, path);
    }

    public static void LogSubscribeResult(TreeNode.SubscribeResult result, ReadOnlySpan<string> path)
    {
        switch (result)
        {
            case TreeNode.SubscribeResult.NotExist:
                Log.Warning(Category, "订阅节点 {0} 失败，可能是该订阅不存在", JoinPath(path));
                break;
            case TreeNode.SubscribeResult.TypeMisMatch:
                Log.Warning(Category, "订阅节点 {0} 失败，该节点已经被不同数据类型订阅", JoinPath(path));
                break;
        }
    }

    public static void LogUnsubscribeResult(TreeNode.SubscribeResult result, ReadOnlySpan<string> path)
    {
        switch (result)
        {
            case TreeNode.SubscribeResult.NoSubscriber:
                Log.Warning(Category, "取消订阅节点 {0} 失败，节点没有任何订阅", JoinPath(path));
                break;
            case TreeNode.SubscribeResult.NotExist:
                Log.Warning(Category, "取消订阅节点 {0} 失败，可能是该订阅不存在", JoinPath(path));
                break;
            case TreeNode.SubscribeResult.TypeMisMatch:
                Log.Warning(Category, "取消订阅节点 {0} 失败，该节点数据类型不匹配", JoinPath(path));
                break;
        }
    }

    private static string JoinPath(ReadOnlySpan<string> path) => string.Join(".", path.ToArray());

    public void PublishAllUpdates() => TreeNode.PublishAllUpdates();

    public bool EnableDeferredPublish(bool enable) => TreeNode.EnableDeferredPublish(enable);

    public void Import(ReadOnlySpan<string> path, ReadOnlyMemory<byte> bytes, bool update)
    {
        var reader = new MessagePackReader(bytes);
        treeRoot.EnsureNode(path).Import(ref reader, update);
    }

    public void Update(ReadOnlySpan<string> path, ReadOnlyMemory<byte> bytes)
    {
        Import(path, bytes, true);
        PublishAllUpdates();
    }

    public void EnableImportMode(bool enable) => ImportMode = enable;

    public int AddPathName(string? name)
    {
        PathNames.Add(name);
        return PathNames.Count - 1;
    }

    public string? GetPathName(int key)
    {
        if (key >= 0)
        {
            if (key < PathNames.Count)
                return PathNames[key];
            Log.Warning(Category, "Index {0} for path name out of range[0-{1}]", key, PathNames.Count);
            return null;
        }
        var special = key & int.MaxValue;
        if (special < SpecialPathNames.Count)
            return SpecialPathNames[special];
        return GetIndexPathName(~key);
    }

    public static string IndexPathName(int index)
    {
        if ((uint)index < IndexPathCount)
            return IndexPathString[index];
        Log.Warning(Category, "Failed get index path name for {0}", index);
        return index.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Names of list elements from 1024 on, made once each as lists grow that long.</summary>
    private static readonly List<string> LongListNames = new();

    /// <summary>How far past the longest list so far one name may reach and still be shared (the names between are made too).</summary>
    private const int SharedNameReach = 65536;

    /// <summary>
    /// The name of list element index for the tree's own list work: shared texts also from 1024 on and no
    /// out-of-range warning, so long lists neither allocate names nor flood the log on every rebuild. An index far
    /// beyond every list so far (a hostile "Count" or space) gets a name of its own instead of filling the gap.
    /// </summary>
    internal static string ElementName(int index)
    {
        if ((uint)index < IndexPathCount)
            return IndexPathString[index];
        if (index < 0 || index - IndexPathCount - LongListNames.Count >= SharedNameReach)
            return index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        while (LongListNames.Count <= index - IndexPathCount)
            LongListNames.Add((LongListNames.Count + IndexPathCount).ToString(System.Globalization.CultureInfo.InvariantCulture));
        return LongListNames[index - IndexPathCount];
    }

    public static string? GetIndexPathName(int index)
    {
        if ((uint)index < IndexPathCount)
            return IndexPathString[index];
        Log.Warning(Category, "Index {0} is out of range[{1}-{2})", index, 0, IndexPathCount);
        return null;
    }

    public static bool TryGetIndexPathName(int index, out string? name)
    {
        if ((uint)index < IndexPathCount)
        {
            name = IndexPathString[index];
            return true;
        }
        name = null;
        return false;
    }

    public void SetLocaleRoot(ReadOnlySpan<string> path) => LocaleNode = treeRoot.EnsureNode(path);

    public void SetLocale(ReadOnlySpan<string> path, string text)
    {
        var node = treeRoot.EnsureNode(path);
        var entry = LocaleNode?.QueryNode(text, false);
        // A link that would lead back to this node would loop every read: keep the text instead.
        if (entry != null && !node.RefusesLinkTo(entry))
            node.SetLink(entry, true);
        else
            node.SetData<object>(text);
        PublishAllUpdates();
    }

    /// <summary>Drops every node and subscription below the root without callbacks; deferral ends.</summary>
    public virtual void ResetTree()
    {
        // The locale root goes with the nodes: a released node may come back anywhere in the tree.
        LocaleNode = null;
        TreeNode.ResetStatic();
        treeRoot.Reset();
    }

    /// <summary>Back to the state after construction, except the import mode.</summary>
    public virtual void Reset()
    {
        FillIndexPathString(IndexPathString);
        PathNames = new List<string?>();
        SpecialPathNames = new List<string>(IndexPathCount);
        LocaleNode = null;
        ResetTree();
        view.Collapse();
    }

    public void DebugConstructor() => view = new NodeView(treeRoot);

    public void DebugReset() => view.Collapse();
}
