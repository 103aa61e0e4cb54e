/*
 * Parses a TOML schema of binding paths and answers how far a given path follows it. LoadConfig
 * must run first: until then the walks have no table and accept nothing but "System" paths. Tables
 * marked with "_Current_" are merged by name under "Current", and both depth methods step through
 * Resolve, which swaps a marked table for its merged one. The same schema goes into DBase in two
 * passes, first the true and false leaves, then the links from marked tables to merged ones.
 */
using Tomlyn;
using Tomlyn.Model;
using Vantor.Corvale.Common;
using Vantor.Corvale.Platform;

namespace Vantor.Corvale.Engine.DataBinding;

public sealed partial class BindingHelper
{
    private const string CURRENT = "Current";
    private const string CURRENT_KEY = "_Current_";
    private const string INDEX_KEY = "_Index_";
    private const string ANY_KEY = "_Any_";

    private TomlTable? table;
    private TomlTable currentTable = [];

    /// <summary>
    /// Loads the schema resource (an empty one when it is missing or unreadable), merges the current-object
    /// tables under "Current" and writes the schema into DBase under "_schema_", replacing what was there.
    /// </summary>
    public void LoadConfig()
    {
        table = Parse(EngineResources.LoadText(RESOURCE_PATH));
        if (!table.TryGetValue(CURRENT, out var current) || current is not TomlTable currents)
        {
            // A leaf named "Current" cannot hold the merged tables; the table takes its place.
            currents = [];
            table[CURRENT] = currents;
        }

        // Set before the map is built, since BuildCurrentPathMap both merges into this table and
        // compares with it to skip it.
        currentTable = currents;
        BuildCurrentPathMap(table);
        var db = Singleton<DBase>.Instance;
        db.Delete([SCHEMA_ROOT]);
        var path = new List<string> { SCHEMA_ROOT };
        var imported = new List<string>();
        ImportSchemaToDBase0(table, path, imported);
        ImportSchemaToDBase1(table, path, imported);
    }

    /// <summary>How many leading segments of <paramref name="path"/> the schema accepts; "System" paths always.</summary>
    public int ValidatePathDepth(ReadOnlySpan<string> path)
    {
        if (path.Length == 0)
        {
            return 0;
        }

        if (path[0] == "System")
        {
            return path.Length;
        }

        var t = table;
        if (t is null)
        {
            return 0;
        }

        for (var i = 0; i < path.Length; i++)
        {
            // Numbers and "Count" share one schema entry: with Team._Index_.level = true, the path
            // Team, 3, level is looked up as Team, _Index_, level and gives 3.
            var key = IsIndexSegment(path[i]) ? INDEX_KEY : path[i];
            if (!t.TryGetValue(key, out var value))
            {
                // "_Any_" = true accepts one unknown segment and no more: set under Hero, it makes
                // the path Hero, x, y give 2 instead of 1.
                return t.TryGetValue(ANY_KEY, out var any) && any is true ? i + 1 : i;
            }

            // A true leaf is counted and ends the walk, whatever segments follow; a false one
            // fails in Resolve below and is not counted.
            if (value is true)
            {
                return i + 1;
            }

            if (Resolve(value) is not { } next)
            {
                return i;
            }

            t = next;
        }

        return path.Length;
    }

    /// <summary>The deepest depth at which the context's effective path reaches the current <paramref name="currentName"/>; 0 when never.</summary>
    public int GetContextCurrentPathDepth(BindingContext context, string? currentName)
    {
        ArgumentNullException.ThrowIfNull(context);
        var t = table;
        var depth = context.Depth;
        if (t is null || depth == 0)
        {
            return 0;
        }

        var result = 0;
        for (var d = 0; d < depth; d++)
        {
            context.GetPathValue(d, out var name, out var index);
            string key;
            if (index >= 0)
            {
                key = INDEX_KEY;
            }
            else if (string.IsNullOrEmpty(name))
            {
                break;
            }
            else
            {
                key = name;
            }

            if (!t.TryGetValue(key, out var value) || Resolve(value) is not { } next)
            {
                break;
            }

            t = next;
            // The merge copies the "_Current_" entry too, so the merged table still tells its name
            // here. A later match overwrites an earlier one: with Team._Index_ marked Hero, the
            // nodes Team, 3, level give 2, because index 3 matches and the leaf level then stops
            // the walk.
            if (t.TryGetValue(CURRENT_KEY, out var x) && x is string current && current == currentName)
            {
                result = d + 1;
            }
        }

        return result;
    }

    private static TomlTable Parse(string? text)
    {
        if (text is null)
        {
            return [];
        }

        try
        {
            return TomlSerializer.Deserialize<TomlTable>(text) ?? [];
        }
        catch (Exception e) when (e is TomlException or FormatException or InvalidOperationException or NotSupportedException)
        {
            Log.Exception(e, "The binding schema {0} is not valid TOML; no path validates", RESOURCE_PATH);
            return [];
        }
    }

    private static bool IsIndexSegment(string segment) => segment == "Count" || int.TryParse(segment, out _);

    /// <summary>A table of the walk; one that describes a current object stands for its merged table.</summary>
    private TomlTable? Resolve(object? value)
    {
        if (value is not TomlTable t)
        {
            return null;
        }

        if (!t.TryGetValue(CURRENT_KEY, out var name))
        {
            return t;
        }

        // A marker that is not a string, or a name without a merged table, gives null and so ends
        // the caller's walk.
        return name is string x && currentTable.TryGetValue(x, out var merged) ? merged as TomlTable : null;
    }

    private void BuildCurrentPathMap(TomlTable t)
    {
        foreach (var (_, value) in t)
        {
            // Skipping the "Current" table keeps the merge from adding entries to it while it is
            // being enumerated.
            if (value is not TomlTable s || s == currentTable)
            {
                continue;
            }

            if (s.TryGetValue(CURRENT_KEY, out var x) && x is string name)
            {
                if (!currentTable.TryGetValue(name, out var dest) || dest is not TomlTable merged)
                {
                    merged = [];
                    currentTable[name] = merged;
                }

                DupNMerge(s, merged);
            }

            // Descends into the source table, not the merged copy, so marked tables nested in it
            // merge under their own names.
            BuildCurrentPathMap(s);
        }
    }

    /// <summary>
    /// Copies key by key and creates new subtables in dest, so later merges into dest leave the
    /// source tables unchanged. Where both sides hold a plain value, the one merged last wins.
    /// </summary>
    private static void DupNMerge(TomlTable source, TomlTable dest)
    {
        foreach (var (key, value) in source)
        {
            if (value is TomlTable sub)
            {
                if (!dest.TryGetValue(key, out var existing))
                {
                    existing = new TomlTable();
                    dest[key] = existing;
                }

                if (existing is not TomlTable into)
                {
                    // A true or false leaf gives way to a table silently; any other plain value is
                    // replaced as well, but logged.
                    if (existing is not bool)
                    {
                        Log.Error("Merge confilict");
                    }

                    into = [];
                    dest[key] = into;
                }

                DupNMerge(sub, into);
            }
            else
            {
                dest[key] = value;
            }
        }
    }

    /// <summary>
    /// True only at exactly three segments: _schema_, Current, Hero gives the name Hero, while
    /// anything deeper gives an empty name.
    /// </summary>
    private bool IsCurrentTablePath(List<string> path, out string name)
    {
        name = path.Count == 3 && path[1] == CURRENT ? path[2] : string.Empty;
        return path.Count == 3 && path[0] == SCHEMA_ROOT && path[1] == CURRENT && currentTable.ContainsKey(name);
    }

    /// <summary>
    /// All levels share one path list: each key is added before its entry is handled and removed
    /// after, so on return the list again names the caller's table.
    /// </summary>
    private void ImportSchemaToDBase0(TomlTable t, List<string> path, List<string> imported)
    {
        var db = Singleton<DBase>.Instance;
        foreach (var (key, value) in t)
        {
            if (key == CURRENT_KEY)
            {
                continue;
            }

            path.Add(key);
            if (value is TomlTable sub)
            {
                ImportSchemaToDBase0(sub, path, imported);
            }
            else if (value is bool leaf)
            {
                db.Set<bool>(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(path), leaf);
            }

            path.RemoveAt(path.Count - 1);
        }

        if (IsCurrentTablePath(path, out var name))
        {
            imported.Add(name);
        }
    }

    private void ImportSchemaToDBase1(TomlTable t, List<string> path, List<string> imported)
    {
        // A merged table carries its own name as marker; comparing with self keeps it from being
        // linked to itself.
        var self = IsCurrentTablePath(path, out var name) ? name : null;
        foreach (var (key, value) in t)
        {
            if (key == CURRENT_KEY)
            {
                if (value is not string x || x == self || !currentTable.TryGetValue(x, out var merged) || merged is not TomlTable mergedTable)
                {
                    continue;
                }

                string[] target = [SCHEMA_ROOT, CURRENT, x];
                if (!imported.Contains(x))
                {
                    imported.Add(x);
                    ImportSchemaToDBase1(mergedTable, [.. target], imported);
                }

                // The path still names the marked table here, so _schema_, Team, _Index_ is linked
                // to _schema_, Current, Hero.
                Singleton<DBase>.Instance.Link(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(path), target);
            }
            else if (value is TomlTable sub)
            {
                path.Add(key);
                ImportSchemaToDBase1(sub, path, imported);
                path.RemoveAt(path.Count - 1);
            }
        }
    }
}
