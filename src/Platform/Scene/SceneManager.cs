using Vantor.Corvale.Platform.Serialization;

namespace Vantor.Corvale.Platform.Scene;

/// <summary>The loaded scenes of the running engine. Main thread only.</summary>
public static class SceneManager
{
    /// <summary>The scene new root objects go to.</summary>
    public static GameScene ActiveScene => Require().ActiveScene;

    /// <summary>Scenes in load order, without the scene of objects kept across loads.</summary>
    public static IReadOnlyList<GameScene> LoadedScenes => Require().Scenes;

    /// <summary>Holds the objects marked to be kept across scene loads.</summary>
    public static GameScene PersistentScene => Require().PersistentScene;

    /// <summary>Unloads every loaded scene (their objects are destroyed, hooks included) and loads the file as the active scene.</summary>
    public static GameScene Load(string path, SceneLoadContext? context = null)
    {
        var world = Require();
        world.AssertMainThread();
        var file = SceneFile.ReadScene(path, context ?? SceneLoadContext.Default);
        foreach (var old in world.Scenes.ToArray())
        {
            Unload(old);
        }

        return Add(world, file);
    }

    /// <summary>Loads the file as a further scene; the active scene stays.</summary>
    public static GameScene LoadAdditive(string path, SceneLoadContext? context = null)
    {
        var world = Require();
        world.AssertMainThread();
        var file = SceneFile.ReadScene(path, context ?? SceneLoadContext.Default);
        var scene = new GameScene(file.Name, path);
        world.Scenes.Add(scene);
        SceneObject.AttachToScene(file.Roots, scene);
        return scene;
    }

    /// <summary>Destroys the scene's objects now (disable, then destroy hooks) and removes it.</summary>
    public static void Unload(GameScene scene)
    {
        var world = Require();
        world.AssertMainThread();
        if (scene == world.PersistentScene || !world.Scenes.Remove(scene))
        {
            return;
        }

        world.DestroyRoots(scene);
        scene.IsLoaded = false;
        if (world.ActiveScene == scene)
        {
            if (world.Scenes.Count == 0)
            {
                world.Scenes.Add(new GameScene("Untitled", null));
            }

            world.ActiveScene = world.Scenes[0];
        }
    }

    /// <summary>The first root object with this name: loaded scenes in load order, then the kept objects.</summary>
    public static SceneObject? FindRoot(string name)
    {
        var world = Require();
        foreach (var scene in world.Scenes)
        {
            if (scene.FindRoot(name) is { } o)
            {
                return o;
            }
        }

        return world.PersistentScene.FindRoot(name);
    }

    /// <summary>The first component of type T under the roots, in the order of <see cref="FindRoot"/> and depth-first within a root.</summary>
    public static T? FindFirst<T>(bool includeInactive = false)
        where T : class
    {
        var world = Require();
        foreach (var scene in world.Scenes.Append(world.PersistentScene))
        {
            foreach (var root in scene.RootList)
            {
                if (root.FindInSelfOrDescendants<T>(includeInactive) is { } found)
                {
                    return found;
                }
            }
        }

        return null;
    }

    internal static GameScene Add(World world, SceneFileContent file)
    {
        var scene = new GameScene(file.Name, file.Path);
        world.Scenes.Add(scene);
        world.ActiveScene = scene;
        SceneObject.AttachToScene(file.Roots, scene);
        return scene;
    }

    private static World Require() => World.Current ?? throw new InvalidOperationException("No engine host is running.");
}
