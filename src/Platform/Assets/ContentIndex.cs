namespace Vantor.Corvale.Platform.Assets;

/// <summary>
/// The locations of one catalogue generation with a key/label index. Immutable: an update builds a new one.
/// Keys are only ever compared with catalogue entries here; a key never becomes a path.
/// </summary>
internal sealed class ContentIndex
{
    private readonly Dictionary<string, List<int>> byKey = new(StringComparer.Ordinal);

    public ContentIndex(IReadOnlyList<AssetLocation> locations)
    {
        Locations = locations;
        for (var i = 0; i < locations.Count; i++)
        {
            foreach (var key in locations[i].Keys)
            {
                if (!byKey.TryGetValue(key, out var list))
                {
                    byKey[key] = list = new List<int>();
                }

                list.Add(i);
            }
        }
    }

    public static ContentIndex Empty { get; } = new([]);

    public IReadOnlyList<AssetLocation> Locations { get; }

    /// <summary>The location of <paramref name="key"/> with the type name <paramref name="typeName"/>, if any.</summary>
    public AssetLocation? Find(string key, string typeName)
    {
        if (!byKey.TryGetValue(key, out var list))
        {
            return null;
        }

        foreach (var i in list)
        {
            var location = Locations[i];
            if (location.PrimaryKey == key && location.TypeName == typeName)
            {
                return location;
            }
        }

        return null;
    }

    /// <summary>Locations in catalogue order that carry any (union) or all (intersection) of the keys, optionally of exactly one class.</summary>
    public List<AssetLocation> Locate(IReadOnlyList<string> keys, MergeMode mode, Type? type)
    {
        var result = new List<AssetLocation>();
        if (keys.Count == 0)
        {
            return result;
        }

        if (mode == MergeMode.Intersection)
        {
            if (!byKey.TryGetValue(keys[0], out var first))
            {
                return result;
            }

            foreach (var i in first)
            {
                var location = Locations[i];
                if (keys.All(location.Keys.Contains) && Matches(location, type))
                {
                    result.Add(location);
                }
            }

            return result;
        }

        var picked = new SortedSet<int>();
        foreach (var key in keys)
        {
            if (key is not null && byKey.TryGetValue(key, out var list))
            {
                picked.UnionWith(list);
            }
        }

        foreach (var i in picked)
        {
            if (Matches(Locations[i], type))
            {
                result.Add(Locations[i]);
            }
        }

        return result;
    }

    private static bool Matches(AssetLocation location, Type? type) => type is null || location.ResourceType == type;
}
