using System.Collections.Concurrent;
using Vantor.Corvale.Platform.Localization;

namespace Vantor.Corvale.Platform.Assets;

/// <summary>
/// Catalogue type names mapped to loaders. Text, bytes, string tables and scene templates are built in; the code that owns a
/// type (sprites, scene templates, scripts, data tables) registers it before content of that type is loaded.
/// </summary>
public sealed class AssetTypeRegistry
{
    private readonly ConcurrentDictionary<string, AssetType> types = new(StringComparer.Ordinal);

    public AssetTypeRegistry()
    {
        Register(TextAsset.TypeName, d => new TextAsset(d.Name, d.Bytes));
        Register(BytesAsset.TypeName, d => new BytesAsset(d.Name, d.Bytes));
        Register(LocaleTables.TypeName, LocaleTables.Load);
        Register(SceneTemplates.TypeName, SceneTemplates.Load);
    }

    /// <summary>The registry the application's asset system uses.</summary>
    public static AssetTypeRegistry Shared { get; } = new();

    public IEnumerable<string> Names => types.Keys;

    /// <summary>
    /// Registers (or replaces) the loader of <paramref name="typeName"/>. The loader gets the file's verified
    /// bytes and runs on the thread that started the load (the main thread in the game).
    /// </summary>
    public void Register<T>(string typeName, Func<AssetData, T> loader) where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(typeName);
        ArgumentNullException.ThrowIfNull(loader);
        types[typeName] = new AssetType(typeName, typeof(T), d => loader(d) ?? throw new InvalidDataException("the " + typeName + " loader returned nothing"));
    }

    public bool TryGet(string typeName, out AssetType type) => types.TryGetValue(typeName, out type!);

    public bool IsKnown(string typeName) => types.ContainsKey(typeName);
}
