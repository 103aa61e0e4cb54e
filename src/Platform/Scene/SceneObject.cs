using Vantor.Corvale.Platform.Serialization;

namespace Vantor.Corvale.Platform.Scene;

/// <summary>
/// A node of a scene: a name, an active flag, a transform, ordered children and components. An object that
/// belongs to no scene (a loaded template, or one made with <see cref="CreateDetached"/>) is inert: it is never
/// active in the hierarchy and no hook runs on it. Main thread only.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = [];
    private readonly List<Component> components = [];
    private string name;

    /// <summary>Makes a root object of the active scene.</summary>
    public SceneObject(string name)
        : this(name, null, null)
    {
    }

    /// <summary>Makes an object under <paramref name="parent"/> (keeping local placement), or a root of the active scene.</summary>
    public SceneObject(string name, SceneObject? parent, Transform? transform = null)
    {
        this.name = name ?? throw new ArgumentNullException(nameof(name));
        Transform = transform ?? new Transform();
        Transform.Attach(this);
        if (parent is not null)
        {
            SetParent(parent, keepWorldPlacement: false);
        }
        else
        {
            var world = World.Current ?? throw new InvalidOperationException("No engine host is running; use CreateDetached for objects outside any scene.");
            world.AssertMainThread();
            world.ActiveScene.AddRoot(this);
            Scene = world.ActiveScene;
            Activation.Refresh(this);
        }
    }

    private SceneObject(string name, Transform? transform)
    {
        this.name = name ?? throw new ArgumentNullException(nameof(name));
        Transform = transform ?? new Transform();
        Transform.Attach(this);
    }

    public string Name
    {
        get => name;
        set => name = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Authored id from a scene file, used by references inside that file.</summary>
    public string? Id { get; set; }

    public Transform Transform { get; private set; }

    public bool IsActiveSelf { get; private set; } = true;

    public bool IsActiveInHierarchy { get; internal set; }

    public SceneObject? Parent { get; private set; }

    /// <summary>The scene this object belongs to; null for templates and other detached objects.</summary>
    public GameScene? Scene { get; private set; }

    /// <summary>True once the object has been destroyed; C# references outlive that, so ask before using one.</summary>
    public bool IsDestroyed { get; internal set; }

    public int ChildCount => children.Count;

    public IReadOnlyList<SceneObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o.Parent is not null)
            {
                o = o.Parent;
            }

            return o;
        }
    }

    public int SiblingIndex
    {
        get => Parent is not null ? Parent.children.IndexOf(this) : Scene?.IndexOfRoot(this) ?? 0;
        set => MoveTo(value);
    }

    internal List<SceneObject> ChildList => children;

    internal List<Component> ComponentList => components;

    internal bool DestroyQueued { get; set; }

    internal bool Destroying { get; set; }

    /// <summary>An object outside any scene: a template to clone, or a tree being built by a loader.</summary>
    public static SceneObject CreateDetached(string name, Transform? transform = null) => new(name, transform);

    public SceneObject GetChild(int index) => children[index];

    /// <summary>Switches the own active flag; enable and disable hooks of the affected subtree run before this returns.</summary>
    public void SetActive(bool value)
    {
        if (IsActiveSelf == value)
        {
            return;
        }

        AssertMainThreadInScene();
        IsActiveSelf = value;
        Activation.Refresh(this);
    }

    /// <summary>
    /// Moves the object under <paramref name="parent"/> (null: a root of its scene), as the last child. With
    /// <paramref name="keepWorldPlacement"/> the world position, rotation and scale stay; else the local ones do.
    /// </summary>
    public void SetParent(SceneObject? parent, bool keepWorldPlacement = true)
    {
        ThrowIfDestroyed();
        AssertMainThreadInScene();
        parent?.AssertMainThreadInScene();
        if (parent == Parent && parent is not null)
        {
            MoveTo(parent.children.Count - 1);
            return;
        }

        if (parent is null && Parent is null)
        {
            return; // already a root
        }

        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException("An object cannot become a child of itself or of its descendant: " + name);
            }
        }

        if (parent is { IsDestroyed: true })
        {
            throw new InvalidOperationException("The new parent has been destroyed.");
        }

        var world = keepWorldPlacement ? Transform.LocalToWorld : default;
        var oldParent = Parent;
        var oldScene = Scene;
        Unlink();
        GameScene? newScene;
        if (parent is not null)
        {
            parent.children.Add(this);
            Parent = parent;
            newScene = parent.Scene;
        }
        else
        {
            newScene = oldScene;
            newScene?.AddRoot(this);
        }

        if (newScene != oldScene)
        {
            SetSceneRecursive(newScene);
        }

        if (keepWorldPlacement)
        {
            Transform.SetWorldMatrix(world);
        }

        Transform.ParentChanged();
        Activation.Refresh(this);
        Activation.NotifyParentChanged(this);
        if (oldParent is not null)
        {
            Activation.NotifyChildrenChanged(oldParent);
        }

        if (parent is not null)
        {
            Activation.NotifyChildrenChanged(parent);
        }
    }

    public void MoveToLast() => MoveTo(int.MaxValue);

    public void MoveToFirst() => MoveTo(0);

    /// <summary>Keeps this object, and its subtree, when another scene is loaded. Only for root objects.</summary>
    public void KeepAcrossSceneLoads()
    {
        var world = World.Current ?? throw new InvalidOperationException("No engine host is running.");
        if (Parent is not null)
        {
            throw new InvalidOperationException("Only root objects can be kept across scene loads: " + name);
        }

        if (Scene == world.PersistentScene)
        {
            return;
        }

        Scene?.RemoveRoot(this);
        world.PersistentScene.AddRoot(this);
        SetSceneRecursive(world.PersistentScene);
        Activation.Refresh(this);
    }

    /// <summary>Asks for the object and its subtree to be removed: disable, then destroy hooks, at the end of the frame.</summary>
    public void Destroy() => Activation.RequestDestroy(this);

    /// <summary>Copies this object's subtree under <paramref name="parent"/> (see <see cref="SceneCloner"/>).</summary>
    public SceneObject Clone(SceneObject? parent, bool keepWorldPlacement = false) => SceneCloner.Clone(this, parent, keepWorldPlacement);

    public T AddComponent<T>()
        where T : Component, new() => (T)Attach(new T());

    /// <summary>Adds a component of a runtime type, which must be a concrete component class with a parameterless constructor.</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException("Not a concrete component type: " + type, nameof(type));
        }

        return Attach((Component)Activator.CreateInstance(type)!);
    }

    public T GetOrAddComponent<T>()
        where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    /// <summary>The first component that is a <typeparamref name="T"/> (interfaces and subclasses match).</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The nearest match on this object or its ancestors; without <paramref name="includeInactive"/> inactive objects are passed over.</summary>
    public T? FindInSelfOrAncestors<T>(bool includeInactive = false)
        where T : class => FindUp(typeof(T), includeInactive, this) as T;

    public Component? FindInSelfOrAncestors(Type type, bool includeInactive = false) => FindUp(type, includeInactive, this) as Component;

    /// <summary>Like <see cref="FindInSelfOrAncestors{T}"/>, starting at the parent.</summary>
    public T? FindInAncestors<T>(bool includeInactive = false)
        where T : class => Parent is null ? null : FindUp(typeof(T), includeInactive, Parent) as T;

    public Component? FindInAncestors(Type type, bool includeInactive = false) => Parent is null ? null : FindUp(type, includeInactive, Parent) as Component;

    /// <summary>The first match in a depth-first pre-order walk of this object's subtree.</summary>
    public T? FindInSelfOrDescendants<T>(bool includeInactive = false)
        where T : class => FindDown(typeof(T), includeInactive, this) as T;

    public Component? FindInSelfOrDescendants(Type type, bool includeInactive = false) => FindDown(type, includeInactive, this) as Component;

    /// <summary>Every match in this subtree, depth-first pre-order, components in object order.</summary>
    public void CollectInSubtree<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !IsActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        foreach (var child in children)
        {
            child.CollectInSubtree(results, includeInactive);
        }
    }

    /// <summary>Every match on this object and its ancestors, nearest first.</summary>
    public void CollectInSelfAndAncestors<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            if (includeInactive || o.IsActiveInHierarchy)
            {
                o.GetComponents(results);
            }
        }
    }

    /// <summary>Calls the public method <paramref name="method"/> on every component of this object that has one.</summary>
    public void SendToComponents(string method, object? argument = null) => MessageDispatch.Send(this, method, argument, upwards: false);

    /// <summary>Like <see cref="SendToComponents"/>, on this object and then each ancestor; no receiver is needed.</summary>
    public void SendUpParentChain(string method, object? argument = null) => MessageDispatch.Send(this, method, argument, upwards: true);

    public override string ToString() => name;

    internal bool ComputeActiveInHierarchy() =>
        IsActiveSelf && !Destroying && Scene is not null && (Parent is null || Parent.IsActiveInHierarchy);

    internal void AttachLoaded(Component c)
    {
        c.SceneObject = this;
        components.Add(c);
    }

    internal void AddChildLoaded(SceneObject child)
    {
        child.Parent = this;
        children.Add(child);
    }

    internal void SetActiveSelfLoaded(bool value) => IsActiveSelf = value;

    /// <summary>Puts detached trees into a scene as roots and runs one activation batch for all of them.</summary>
    internal static void AttachToScene(IReadOnlyList<SceneObject> roots, GameScene scene)
    {
        foreach (var root in roots)
        {
            scene.AddRoot(root);
            root.SetSceneRecursive(scene);
        }

        Activation.ActivateTogether(roots);
    }

    /// <summary>Puts a freshly read copy in place: under the parent or as a root of the active scene, then activates it.</summary>
    internal void AttachClone(SceneObject? parent, System.Numerics.Matrix4x4? worldPlacement)
    {
        if (parent is { IsDestroyed: true })
        {
            throw new InvalidOperationException("The new parent has been destroyed.");
        }

        if (parent is not null)
        {
            parent.children.Add(this);
            Parent = parent;
            SetSceneRecursive(parent.Scene);
        }
        else if (World.Current is { } world)
        {
            world.ActiveScene.AddRoot(this);
            SetSceneRecursive(world.ActiveScene);
        }

        if (worldPlacement is { } placement)
        {
            Transform.SetWorldMatrix(placement);
        }

        // A copy read detached resolved against no parent: anchored layouts resolve again under the new one,
        // active or not.
        Transform.ParentChanged();
        Activation.Refresh(this);
        if (parent is not null)
        {
            Activation.NotifyChildrenChanged(parent);
        }
    }

    internal void RemoveComponentEntry(Component c) => components.Remove(c);

    internal void DetachForDestroy()
    {
        Unlink();
        Scene = null;
    }

    private static object? FindUp(Type type, bool includeInactive, SceneObject start)
    {
        for (var o = start; o is not null; o = o.Parent)
        {
            if ((includeInactive || o.IsActiveInHierarchy) && o.GetComponent(type) is { } c)
            {
                return c;
            }
        }

        return null;
    }

    private static object? FindDown(Type type, bool includeInactive, SceneObject o)
    {
        if (!includeInactive && !o.IsActiveInHierarchy)
        {
            return null;
        }

        if (o.GetComponent(type) is { } c)
        {
            return c;
        }

        foreach (var child in o.children)
        {
            if (FindDown(type, includeInactive, child) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private Component Attach(Component c)
    {
        ThrowIfDestroyed();
        AssertMainThreadInScene();
        c.SceneObject = this;
        components.Add(c);
        Activation.Added(c);
        return c;
    }

    private void MoveTo(int index)
    {
        var list = Parent?.children ?? Scene?.RootList;
        if (list is null)
        {
            return;
        }

        var from = list.IndexOf(this);
        var to = Math.Clamp(index, 0, list.Count - 1);
        if (from == to)
        {
            return;
        }

        list.RemoveAt(from);
        list.Insert(to, this);
        if (Parent is not null)
        {
            Activation.NotifyChildrenChanged(Parent);
        }
    }

    private void Unlink()
    {
        if (Parent is not null)
        {
            Parent.children.Remove(this);
            Parent = null;
        }
        else
        {
            Scene?.RemoveRoot(this);
        }
    }

    private void SetSceneRecursive(GameScene? scene)
    {
        Scene = scene;
        foreach (var child in children)
        {
            child.SetSceneRecursive(scene);
        }
    }

    // Trees outside any scene (templates being loaded) may be built on any thread; scene objects only on the main one.
    private void AssertMainThreadInScene()
    {
        if (Scene is not null)
        {
            World.Current?.AssertMainThread();
        }
    }

    private void ThrowIfDestroyed()
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException("The scene object has been destroyed: " + name);
        }
    }
}
