using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Platform.Assets;

public sealed partial class AssetSystem
{
    // Each instance holds one reference on its template until it is released. Main thread.
    private readonly Dictionary<SceneObject, SceneObject> instances = new(ReferenceEqualityComparer.Instance);

    /// <summary>How many instances made by <see cref="InstantiateAsync"/> are still alive and not released yet.</summary>
    public int InstanceCount
    {
        get
        {
            ForgetDestroyedInstances();
            return instances.Count;
        }
    }

    /// <summary>
    /// Loads the scene template of <paramref name="location"/> and puts a copy of it under <paramref name="parent"/>
    /// (null: a root of the active scene), keeping the template's world placement with
    /// <paramref name="instantiateInWorldSpace"/>. Start and await it on the main thread; give the copy back with
    /// <see cref="ReleaseInstance"/>.
    /// </summary>
    public AssetOperation<SceneObject?> InstantiateAsync(AssetLocation location, SceneObject? parent = null, bool instantiateInWorldSpace = false)
    {
        ArgumentNullException.ThrowIfNull(location);
        return Start<SceneObject?>("Instantiate " + location, async _ =>
        {
            await ReadyAsync();
            var template = await AcquireAsync<SceneObject>(location);
            SceneObject instance;
            try
            {
                if (parent is { IsDestroyed: true })
                {
                    throw new InvalidOperationException("the parent \"" + parent.Name + "\" was destroyed while the template loaded");
                }

                instance = template.Clone(parent, instantiateInWorldSpace);
            }
            catch
            {
                cache.Release(template);
                throw;
            }

            ForgetDestroyedInstances();
            instances[instance] = template;
            return instance;
        });
    }

    /// <summary>
    /// Destroys an instance made by <see cref="InstantiateAsync"/> and gives back its template reference; false
    /// (and nothing destroyed) for any other object. Main thread.
    /// </summary>
    public bool ReleaseInstance(SceneObject? instance)
    {
        if (instance is null || !instances.Remove(instance, out var template))
        {
            return false;
        }

        if (!instance.IsDestroyed)
        {
            instance.Destroy();
        }

        cache.Release(template);
        return true;
    }

    // An instance destroyed some other way (its parent or scene went) gives its template reference back here,
    // so opening and closing pages for a whole session does not pile up templates.
    private void ForgetDestroyedInstances()
    {
        List<SceneObject>? gone = null;
        foreach (var instance in instances.Keys)
        {
            if (instance.IsDestroyed)
            {
                (gone ??= []).Add(instance);
            }
        }

        if (gone is null)
        {
            return;
        }

        foreach (var instance in gone)
        {
            instances.Remove(instance, out var template);
            cache.Release(template!);
        }
    }
}
