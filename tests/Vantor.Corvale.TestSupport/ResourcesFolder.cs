using Vantor.Corvale.Platform;

namespace Vantor.Corvale.TestSupport;

/// <summary>A temporary folder that stands in for the shipped resources folder until disposed.</summary>
public sealed class ResourcesFolder : IDisposable
{
    private readonly string oldRoot = EngineResources.Root;

    public ResourcesFolder() => EngineResources.Root = Folder.Path;

    public TempFolder Folder { get; } = new();

    public void Dispose()
    {
        EngineResources.Root = oldRoot;
        Folder.Dispose();
    }
}
