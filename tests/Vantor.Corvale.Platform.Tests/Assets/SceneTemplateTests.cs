using System.Collections;
using System.Numerics;
using Vantor.Corvale.Platform.Assets;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Serialization;
using Vantor.Corvale.Platform.Tests.Services;
using Vantor.Corvale.Platform.Tests.Support;

namespace Vantor.Corvale.Platform.Tests.Assets;

public sealed class SceneTemplateTests : EngineTest
{
    private const string PanelJson = """
        { "root": { "name": "Panel", "transform": { "localPosition": [1, 2, 3] },
          "components": [ { "type": "Greeter", "fields": { "Text": { "asset": "greeting" } } } ],
          "children": [ { "name": "Title" } ] } }
        """;

    private readonly ContentFolder content = new();
    private readonly TempFolder cache = new();
    private readonly SceneLoadContext oldDefault = SceneLoadContext.Default;
    private readonly SynchronizationContext? oldContext = SynchronizationContext.Current;
    private readonly List<Exception> failures = [];
    private readonly AssetSystem assets;

    public SceneTemplateTests()
    {
        content
            .Add("greeting", TextAsset.TypeName, "text/greeting.txt", "hello", ["etc"])
            .Add("panel", SceneTemplates.TypeName, "ui/panel.json", PanelJson, ["template"])
            .Add("panel", TextAsset.TypeName, "ui/panel.txt", "not a template")
            .Add("broken", SceneTemplates.TypeName, "ui/broken.json", """{ "root": { "name": "B", "components": [ { "type": "Unknown" } ] } }""", ["template"])
            .WriteCatalogue();
        assets = new AssetSystem(content.Path, new AssetTypeRegistry(), cache.Path) { ExceptionHandler = (_, e) => failures.Add(e) };
        SceneLoadContext.Default = new SceneLoadContext(new SceneTypeRegistry().Register<Greeter>().Register<TextAsset>(), new CatalogueSceneAssets(assets));
    }

    public override void Dispose()
    {
        SynchronizationContext.SetSynchronizationContext(oldContext);
        SceneLoadContext.Default = oldDefault;
        base.Dispose();
        content.Dispose();
        cache.Dispose();
    }

    [Fact]
    public void Instances_go_under_their_parent_and_release_instance_destroys_them_and_gives_the_template_back()
    {
        AsMainThread();
        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var location = Run(async () => (await assets.LoadResourceLocationsAsync(["panel", "template"], MergeMode.Intersection)).Single());
        Assert.Equal(typeof(SceneObject), location.ResourceType);

        var local = Run(async () => await assets.InstantiateAsync(location, parent))!;
        var world = Run(async () => await assets.InstantiateAsync(location, parent, instantiateInWorldSpace: true))!;
        var root = Run(async () => await assets.InstantiateAsync(location))!;

        Assert.Same(parent, local.Parent);
        Assert.Equal(["Panel", "Panel"], parent.Children.Select(c => c.Name));
        Assert.True(local.IsActiveInHierarchy);
        Assert.Equal("Title", Assert.Single(local.Children).Name);
        VectorAssert.Near(new Vector3(1, 2, 3), local.Transform.LocalPosition);
        VectorAssert.Near(new Vector3(1, 2, 3), world.Transform.WorldPosition);
        Assert.Null(root.Parent);
        Assert.Contains(root, SceneManager.ActiveScene.Roots);
        Assert.Equal(3, assets.InstanceCount);

        // One template and the asset it refers to, however many instances.
        Assert.Equal(2, assets.LoadedAssetCount);

        Assert.True(assets.ReleaseInstance(local));
        Assert.False(assets.ReleaseInstance(local));
        Assert.False(assets.ReleaseInstance(parent));
        Assert.False(assets.ReleaseInstance(null));
        Host.Step();
        Assert.True(local.IsDestroyed);
        Assert.False(parent.IsDestroyed);
        Assert.Equal(2, assets.LoadedAssetCount);

        Assert.True(assets.ReleaseInstance(world));
        Assert.True(assets.ReleaseInstance(root));
        Host.Step();
        Assert.True(world.IsDestroyed && root.IsDestroyed);
        Assert.Equal(0, assets.InstanceCount);
        Assert.Equal(1, assets.LoadedAssetCount); // the template's own reference to "greeting"
        Assert.Empty(failures);
    }

    [Fact]
    public void An_instance_destroyed_with_its_parent_gives_its_template_back()
    {
        AsMainThread();
        var parent = new SceneObject("Parent");
        var location = Run(async () => (await assets.LoadResourceLocationsAsync(["panel", "template"], MergeMode.Intersection)).Single());
        var instance = Run(async () => await assets.InstantiateAsync(location, parent))!;
        Assert.Equal(2, assets.LoadedAssetCount);

        parent.Destroy();
        Host.Step();

        Assert.True(instance.IsDestroyed);
        Assert.Equal(0, assets.InstanceCount);
        Assert.Equal(1, assets.LoadedAssetCount); // the template went; its own reference to "greeting" stays
        Assert.False(assets.ReleaseInstance(instance));
    }

    [Fact]
    public void Asset_references_of_a_template_resolve_through_the_catalogue_and_are_shared_by_its_instances()
    {
        AsMainThread();
        var location = Run(async () => (await assets.LoadResourceLocationsAsync("panel", typeof(SceneObject))).Single());
        var greeting = Run(async () => await assets.LoadAssetAsync<TextAsset>("greeting"));

        var first = Run(async () => await assets.InstantiateAsync(location))!;
        var second = Run(async () => await assets.InstantiateAsync(location))!;

        var text = first.GetComponent<Greeter>()!.Text;
        Assert.Equal("hello", text!.Text);
        Assert.Same(greeting, text);
        Assert.Same(text, second.GetComponent<Greeter>()!.Text);
        Assert.True(assets.TryGetKey(text, out var key));
        Assert.Equal("greeting", key);
        Assert.Contains("\"asset\": \"greeting\"", SceneFile.SaveTemplate(first, SceneLoadContext.Default));
    }

    [Fact]
    public void A_template_that_fails_to_load_gives_no_instance_and_keeps_nothing()
    {
        AsMainThread();
        var location = Run(async () => (await assets.LoadResourceLocationsAsync("broken")).Single());

        var operation = assets.InstantiateAsync(location);
        var instance = Run(async () => await operation);

        Assert.Null(instance);
        Assert.Equal(OperationStatus.Failed, operation.Status);
        Assert.Contains("Unknown", Assert.Single(failures).Message);
        Assert.Equal(0, assets.InstanceCount);
        Assert.Equal(0, assets.LoadedAssetCount);
    }

    [Theory]
    [InlineData("greeting", "hello")]
    [InlineData("missing", null)]
    public void A_routine_waits_on_an_asset_operation_and_resumes_once_it_is_done(string key, string? expected)
    {
        AsMainThread();
        var loader = new SceneObject("Loader").AddComponent<RoutineLoader>();

        loader.StartRoutine(loader.Load(assets, key));

        Assert.True(StepUntil(() => loader.Finished), "the routine did not finish");
        Assert.Equal(expected, loader.Text);
        Assert.True(loader.WasDone);
    }

    // The test body plays the main thread between frames; set in the method, as the test runner waits on work
    // posted to the context current when the method starts.
    private void AsMainThread() => SynchronizationContext.SetSynchronizationContext(Host.Engine.MainThreadContext);

    private T Run<T>(Func<Task<T>> body)
    {
        var task = body();
        Assert.True(StepUntil(() => task.IsCompleted), "the operation did not finish");
        return task.GetAwaiter().GetResult();
    }

    // Loads finish on the thread pool, so frames are paced by the clock (about two seconds at most), not counted.
    private bool StepUntil(Func<bool> done)
    {
        for (var i = 0; i < 2000 && !done(); i++)
        {
            Host.Step();
            Thread.Sleep(1);
        }

        return done();
    }

    public sealed class Greeter : Component
    {
        public TextAsset? Text;
    }

    public sealed class RoutineLoader : Component
    {
        public bool Finished { get; private set; }

        public bool WasDone { get; private set; }

        public string? Text { get; private set; }

        public IEnumerator Load(AssetSystem assets, string key)
        {
            var operation = assets.LoadAssetAsync<TextAsset>(key);
            yield return operation;
            WasDone = operation.IsDone;
            Text = operation.Result?.Text;
            Finished = true;
        }
    }
}
