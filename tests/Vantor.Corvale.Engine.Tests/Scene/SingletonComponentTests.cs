/*
 * Checks the life of a SingletonComponent: made on first use on a scene object of its own, kept
 * through scene loads, and made again once destroyed. The tests reach it through the static
 * Instance property and step a frame where a load or a destruction has to take effect. The nested
 * managers supply a plain singleton and a base type with two possible implementations.
 */
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.Tests.Scene;

public sealed class SingletonComponentTests : EngineTest
{
    [Fact]
    public void The_first_use_makes_one_object_named_after_the_type_that_outlives_scene_loads()
    {
        var first = CounterManager.Instance;
        // Marks this instance, so the check after the scene load also proves that its state was
        // kept.
        first.Count = 5;
        var second = CounterManager.Instance;

        Assert.Same(first, second);
        var holder = first.SceneObject;
        Assert.Equal("CounterManager (singleton)", holder.Name);
        Assert.Single(holder.Components);
        // The object lives in the persistent scene, which is why loading another scene leaves it
        // alone.
        Assert.Single(SceneManager.PersistentScene.Roots, r => r.Name == "CounterManager (singleton)");

        using var folder = new TempFolder();
        SceneManager.Load(folder.Write("next.json", """{ "roots": [ { "name": "Other" } ] }"""));
        Host.Step();

        Assert.False(holder.IsDestroyed);
        Assert.Same(first, CounterManager.Instance);
        Assert.Equal(5, CounterManager.Instance.Count);
        Assert.NotNull(SceneManager.FindRoot("Other"));
    }

    [Fact]
    public void A_registered_type_is_made_only_before_the_first_use()
    {
        BaseManager.RegisterInstanceType<DerivedManager>();
        var instance = BaseManager.Instance;
        // Comes too late: the instance exists, so this registration neither replaces it nor
        // throws.
        BaseManager.RegisterInstanceType<OtherManager>();

        Assert.IsType<DerivedManager>(instance);
        Assert.Same(instance, BaseManager.Instance);
        // The name is taken from the type argument BaseManager, not from the registered
        // DerivedManager.
        Assert.Equal("BaseManager (singleton)", instance.SceneObject.Name);
    }

    [Fact]
    public void A_destroyed_singleton_is_made_again_on_next_use()
    {
        var first = CounterManager.Instance;
        // The static reference still points to the destroyed component, so Instance has to notice
        // that and make a new one.
        first.SceneObject.Destroy();
        Host.Step();

        var second = CounterManager.Instance;

        Assert.NotSame(first, second);
        Assert.False(second.IsDestroyed);
    }

    public sealed class CounterManager : SingletonComponent<CounterManager>
    {
        public int Count;
    }

    public class BaseManager : SingletonComponent<BaseManager>
    {
    }

    public sealed class DerivedManager : BaseManager
    {
    }

    public sealed class OtherManager : BaseManager
    {
    }
}
