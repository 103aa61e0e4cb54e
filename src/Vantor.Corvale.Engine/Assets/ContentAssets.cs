using System.Collections;
using Orv.CommonUtils;
using Vantor.Corvale.Platform.Assets;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine;

/// <summary>
/// The one entry through which the system loads content: every operation first looks up the locations that
/// match and only then loads, so a key without a location gives none instead of an error. Main thread: start
/// and await the operations there (their continuations run there).
/// </summary>
public static class ContentAssets
{
    /// <summary>The first asset under <paramref name="key"/> whose class is exactly <typeparamref name="T"/>; none when there is none.</summary>
    public static async Task<T?> LoadAssetAsync<T>(object key)
        where T : class
    {
        var keys = ListPool<string?>.Request();
        try
        {
            keys.Add(KeyText(key));
            return await LoadFirstAsync<T>(keys, MergeMode.Union);
        }
        finally
        {
            ListPool<string?>.Release(keys);
        }
    }

    /// <summary>As <see cref="LoadAssetAsync{T}(object)"/>, among the locations that carry the key and every label.</summary>
    public static async Task<T?> LoadAssetAsync<T>(object key, string[] labels)
        where T : class
    {
        var keys = KeyAndLabels(key, labels);
        try
        {
            return await LoadFirstAsync<T>(keys, MergeMode.Intersection);
        }
        finally
        {
            ListPool<string?>.Release(keys);
        }
    }

    /// <summary>Every asset of class <typeparamref name="T"/> under <paramref name="key"/> as one list; none when there is none.</summary>
    public static async Task<IReadOnlyList<T>?> LoadAssetsAsync<T>(object key)
        where T : class
    {
        var keys = ListPool<string?>.Request();
        try
        {
            keys.Add(KeyText(key));
            return await LoadListAsync<T>(keys);
        }
        finally
        {
            ListPool<string?>.Release(keys);
        }
    }

    /// <summary>Every asset of class <typeparamref name="T"/> under any of <paramref name="keys"/> as one list; none when there is none.</summary>
    public static async Task<IReadOnlyList<T>?> LoadAssetsAsync<T>(IList keys)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(keys);
        var texts = ListPool<string?>.Request();
        try
        {
            foreach (var key in keys)
            {
                texts.Add(KeyText(key));
            }

            return await LoadListAsync<T>(texts);
        }
        finally
        {
            ListPool<string?>.Release(texts);
        }
    }

    /// <summary>
    /// Instantiates the first scene template carrying <paramref name="key"/> and every label under
    /// <paramref name="parent"/>; when the key has no location there, <paramref name="defaultKey"/> is tried
    /// the same way (no fallback when it is null or empty). None when nothing matches, or when the key's
    /// locations hold no template.
    /// </summary>
    public static async Task<SceneObject?> InstantiateAsync(object key, object? defaultKey, Transform? parent, bool instantiateInWorldSpace, string[] labels)
    {
        var assets = Require();
        var keys = KeyAndLabels(key, labels);
        try
        {
            var locations = await LocateAsync(assets, keys, MergeMode.Intersection);
            if (locations is not { Count: > 0 })
            {
                var fallback = KeyText(defaultKey);
                if (string.IsNullOrEmpty(fallback))
                {
                    return null;
                }

                keys[0] = fallback;
                locations = await LocateAsync(assets, keys, MergeMode.Intersection);
                if (locations is not { Count: > 0 })
                {
                    return null;
                }
            }

            var template = FirstOfType(locations, typeof(SceneObject));
            return template is null ? null : await assets.InstantiateAsync(template, parent?.SceneObject, instantiateInWorldSpace);
        }
        finally
        {
            ListPool<string?>.Release(keys);
        }
    }

    /// <summary>Gives back a loaded asset or a loaded list; anything else (none, or never loaded) is ignored.</summary>
    public static void Release<T>(T obj)
    {
        if (obj is not null)
        {
            Assets?.Release(obj);
        }
    }

    /// <summary>Destroys an object made by <see cref="InstantiateAsync"/> and gives its template back; false for any other object.</summary>
    public static bool ReleaseInstance(SceneObject? instance) => Assets?.ReleaseInstance(instance) ?? false;

    private static async Task<T?> LoadFirstAsync<T>(List<string?> keys, MergeMode mode)
        where T : class
    {
        var assets = Require();
        var location = FirstOfType(await LocateAsync(assets, keys, mode), typeof(T));
        return location is null ? null : await assets.LoadAssetAsync<T>(location);
    }

    private static async Task<IReadOnlyList<T>?> LoadListAsync<T>(List<string?> keys)
        where T : class
    {
        var assets = Require();

        // Keys with locations but none of class T give none as well, rather than a failed load.
        if (FirstOfType(await LocateAsync(assets, keys, MergeMode.Union), typeof(T)) is null)
        {
            return null;
        }

        return await assets.LoadAssetsAsync<T>(keys.OfType<string>(), MergeMode.Union);
    }

    /// <summary>The locations, in catalogue order, of a lookup that succeeded; none otherwise.</summary>
    private static async Task<IReadOnlyList<AssetLocation>?> LocateAsync(AssetSystem assets, List<string?> keys, MergeMode mode)
    {
        // A key that is none matches nothing in an intersection and adds nothing to a union.
        if (mode == MergeMode.Intersection && keys.Contains(null))
        {
            return null;
        }

        var lookup = assets.LoadResourceLocationsAsync(keys.OfType<string>(), mode);
        var locations = await lookup;
        return lookup.Status == OperationStatus.Succeeded ? locations : null;
    }

    private static AssetLocation? FirstOfType(IReadOnlyList<AssetLocation>? locations, Type type)
    {
        if (locations is null)
        {
            return null;
        }

        foreach (var location in locations)
        {
            if (location.ResourceType == type)
            {
                return location;
            }
        }

        return null;
    }

    private static List<string?> KeyAndLabels(object key, string[] labels)
    {
        var keys = ListPool<string?>.Request();
        keys.Add(KeyText(key));
        foreach (var label in labels ?? [])
        {
            keys.Add(label);
        }

        return keys;
    }

    private static string? KeyText(object? key) => key as string ?? key?.ToString();

    private static AssetSystem? Assets => AssetSystem.Current;

    private static AssetSystem Require() => Assets ?? throw new InvalidOperationException("No asset system is set up.");
}
