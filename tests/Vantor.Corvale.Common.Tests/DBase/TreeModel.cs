namespace Vantor.Corvale.Common.Tests.DataTree;

/// <summary>
/// The plain reference the random test checks the tree against: typed values by path, links from "l/*" into
/// "t" and from imported locale texts into "loc", and one list view "v" over "t/p" sorted by key.
/// </summary>
internal sealed class TreeModel
{
    public const string ListTarget = "t/p";

    public Dictionary<string, object> Values { get; } = new();

    public Dictionary<string, string> Links { get; } = new();

    public void Set(string path, object value)
    {
        Links.Remove(path);
        Values[path] = value;
        DropDeadLinks();
    }

    public void Delete(string path)
    {
        foreach (var key in Links.Keys.Where(k => k == path || k.StartsWith(path + "/", StringComparison.Ordinal)).ToList())
            Links.Remove(key);
        foreach (var key in Values.Keys.Where(k => k == path || k.StartsWith(path + "/", StringComparison.Ordinal)).ToList())
            Values.Remove(key);
        DropDeadLinks();
    }

    /// <summary>
    /// Deletes element index of the list at path; below "Count", every later element up to the last one held
    /// moves down one slot (holes too) and "Count" shrinks by one.
    /// </summary>
    public void DeleteElement(string path, int index)
    {
        var slot = path + "/" + index;
        if (!Exists(slot) || Read(path + "/Count") is not long count || index >= count)
        {
            Delete(slot);
            return;
        }
        var highest = ChildKeys(path).Select(k => int.TryParse(k, out var i) && i.ToString() == k ? i : -1).Max();
        var top = (int)Math.Min(count - 1, highest);
        for (var k = index + 1; k <= top; k++)
        {
            var source = path + "/" + k;
            var destination = path + "/" + (k - 1);
            Delete(destination);
            if (Values.TryGetValue(source, out var value))
                Values[destination] = value;
        }
        Delete(path + "/" + top);
        Set(path + "/Count", count - 1);
    }

    /// <summary>
    /// A link to a target without data clears the node; a link that would lead back to its own node is refused
    /// and the node keeps what it had.
    /// </summary>
    public void Link(string path, string target)
    {
        if (LeadsBack(target, path))
            return;
        if (!Exists(target))
        {
            Delete(path);
            return;
        }
        // A new link replaces the node's value in one write: links through this node stay.
        foreach (var key in Values.Keys.Where(k => k == path || k.StartsWith(path + "/", StringComparison.Ordinal)).ToList())
            Values.Remove(key);
        Links[path] = target;
        DropDeadLinks();
    }

    private bool LeadsBack(string target, string path)
    {
        for (var t = target; t != null; t = Links.GetValueOrDefault(t))
        {
            if (t == path)
                return true;
        }
        return false;
    }

    /// <summary>A link goes with its target: once the target holds nothing, the link node is deleted.</summary>
    private void DropDeadLinks()
    {
        foreach (var link in Links.Where(l => !Exists(l.Value)).ToList())
            Delete(link.Key);
    }

    /// <summary>The list view shows the target's children but "z", in ordinal order.</summary>
    public List<string> ListKeys()
        => ChildKeys(ListTarget).Where(k => k != "z").OrderBy(k => k, StringComparer.Ordinal).ToList();

    /// <summary>The names of the existing children of path.</summary>
    public IEnumerable<string> ChildKeys(string path)
    {
        if (path == "v")
            return ListKeys().Select((_, i) => i.ToString()).Append("Count");
        var resolved = Resolve(path);
        if (resolved == null)
            return [];
        var prefix = resolved + "/";
        return Values.Keys.Concat(Links.Keys).Where(k => k.StartsWith(prefix, StringComparison.Ordinal))
            .Select(k => k[prefix.Length..].Split('/')[0]).Distinct();
    }

    /// <summary>Follows links and list elements to the path whose own value answers; null where nothing can.</summary>
    private string? Resolve(string path)
    {
        if (path == "v/Count")
            return path;
        if (path.StartsWith("v/", StringComparison.Ordinal))
        {
            var parts = path.Split('/', 3);
            var keys = ListKeys();
            if (!int.TryParse(parts[1], out var i) || i >= keys.Count)
                return null;
            var element = ListTarget + "/" + keys[i];
            return parts.Length > 2 ? Resolve(element + "/" + parts[2]) : element;
        }
        foreach (var link in Links)
        {
            if (path == link.Key)
                return Resolve(link.Value);
            if (path.StartsWith(link.Key + "/", StringComparison.Ordinal))
                return Resolve(link.Value + path[link.Key.Length..]);
        }
        return path;
    }

    public object? Read(string path)
    {
        if (path == "v/Count")
            return (long)ListKeys().Count;
        var resolved = Resolve(path);
        return resolved != null && Values.TryGetValue(resolved, out var value) ? value : null;
    }

    public bool Exists(string path)
    {
        if (path == "v" || path == "v/Count")
            return true;
        var resolved = Resolve(path);
        if (resolved == null)
            return false;
        var prefix = resolved + "/";
        return Values.ContainsKey(resolved) || Values.Keys.Concat(Links.Keys).Any(k => k.StartsWith(prefix, StringComparison.Ordinal));
    }
}
