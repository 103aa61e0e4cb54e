using Vantor.Corvale.Platform.Assets;
using Vantor.Corvale.Platform.Serialization;
using Vantor.Corvale.Platform.Tests.Assets;
using Vantor.Corvale.Platform.Tests.Services;
using Vantor.Corvale.Platform.Tests.Support;

namespace Vantor.Corvale.Engine.Tests.Support;

/// <summary>
/// Base of tests over a content folder: a running headless engine whose main-thread context the test body
/// plays between frames, an asset system over <see cref="Content"/>, and the failures it reports.
/// </summary>
public abstract class ContentTest : EngineTest
{
    private readonly SynchronizationContext? oldContext = SynchronizationContext.Current;
    private readonly SceneLoadContext oldSceneContext = SceneLoadContext.Default;
    private readonly AssetSystem? oldAssets = AssetSystem.Current;

    protected ContentTest()
    {
        SynchronizationContext.SetSynchronizationContext(Host.Engine.MainThreadContext);
    }

    protected ContentFolder Content { get; } = new();

    protected TempFolder Cache { get; } = new();

    protected List<Exception> Failures { get; } = [];

    protected AssetSystem Assets { get; private set; } = null!;

    public override void Dispose()
    {
        SynchronizationContext.SetSynchronizationContext(oldContext);
        SceneLoadContext.Default = oldSceneContext;
        AssetSystem.Current = oldAssets;
        base.Dispose();
        Content.Dispose();
        Cache.Dispose();
    }

    /// <summary>Writes the catalogue and makes the application's asset system over it.</summary>
    protected AssetSystem StartAssets(IContentSource? remote = null)
    {
        Content.WriteCatalogue();
        Assets = new AssetSystem(Content.Path, new AssetTypeRegistry(), Cache.Path, remote) { ExceptionHandler = (_, e) => Failures.Add(e) };
        AssetSystem.Current = Assets;
        SceneLoadContext.Default = new SceneLoadContext(new SceneTypeRegistry(), new CatalogueSceneAssets(Assets));
        return Assets;
    }

    /// <summary>Runs frames until the task is done (at most a few seconds) and gives its result.</summary>
    protected T Run<T>(Func<Task<T>> body)
    {
        var task = body();
        for (var i = 0; i < 3000 && !task.IsCompleted; i++)
        {
            Host.Step();
            Thread.Sleep(1);
        }

        Assert.True(task.IsCompleted, "the operation did not finish");
        return task.GetAwaiter().GetResult();
    }
}
