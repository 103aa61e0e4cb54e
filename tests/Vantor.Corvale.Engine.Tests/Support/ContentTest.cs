using Vantor.Corvale.Platform.Assets;
using Vantor.Corvale.Platform.Serialization;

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

    /// <summary>
    /// Makes the test body play the main thread: work started after this resumes in the frame pump. Call it in
    /// the test method, not the constructor: the test runner wraps the context current when the method starts,
    /// and would wait for ever on work posted to it that no frame runs any more.
    /// </summary>
    protected void AsMainThread() => SynchronizationContext.SetSynchronizationContext(Host.Engine.MainThreadContext);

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
        Assert.True(StepUntil(() => task.IsCompleted), "the operation did not finish");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Runs frames, with the thread pool given time between them, until the condition holds; false after ten seconds.</summary>
    protected bool StepUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                return false;
            }

            Host.Step(0.001f);
            Thread.Sleep(1);
        }

        return true;
    }
}
