namespace Vantor.Corvale.Platform.Assets;

/// <summary>An updated catalogue: its id and every key and label it serves.</summary>
public sealed class ResourceLocator
{
    public ResourceLocator(string id, IReadOnlyList<string> keys)
    {
        Id = id;
        Keys = keys;
    }

    public string Id { get; }

    public IReadOnlyList<string> Keys { get; }
}
