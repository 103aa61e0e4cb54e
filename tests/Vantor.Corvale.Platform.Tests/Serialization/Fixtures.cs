/*
 * Supplies the types that the scene file tests save, load and clone. `Binding` carries the range
 * of field kinds, the holder classes sit inside its lists, and `FakeAssets` resolves its sprite.
 * `Registry.Context` is the gate: type names and listener methods in a file resolve through what
 * is registered there. `LoadOrder` and its companions write to one static log, which a test must
 * clear before it measures callback order.
 */
using System.Numerics;
using Vantor.Corvale.Platform.Events;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Serialization;
using Vantor.Corvale.Platform.Tests.Support;

namespace Vantor.Corvale.Platform.Tests.Serialization;

/// <summary>
/// Files hold the member's name, so renaming a member breaks saved text.
/// </summary>
public enum BindingMode
{
    Absolute,
    Relative,
    Dynamic,
}

[Flags]
public enum RunOn
{
    None = 0,
    Enable = 1,
    Click = 2,
}

public struct PathNode
{
    public string? Name;
    public int Index;
}

/// <summary>
/// Abstract, so a file entry has to state the concrete type in `$type`; `targetGO` is stored for
/// the derived classes too.
/// </summary>
public abstract class TargetHolder
{
    public SceneObject? targetGO;
}

public sealed class TextTarget : TargetHolder, IAfterLoad
{
    public string? PropertyName;

    /// <summary>
    /// Left out of files and clones; `OnAfterLoad` gives each loaded or cloned holder a new empty
    /// list instead.
    /// </summary>
    [NotAuthored]
    public List<string>? instantiating;

    public void OnAfterLoad() => instantiating = [];
}

public sealed class ComponentTarget : TargetHolder
{
    public Component? Component;
}

public sealed class FakeSprite : ISceneAsset
{
    public required string Key { get; init; }
}

public sealed class FakeAssets : ISceneAssetResolver
{
    private readonly Dictionary<string, FakeSprite> sprites = new() { ["hero"] = new FakeSprite { Key = "hero" } };

    public FakeSprite this[string key] => sprites[key];

    /// <summary>
    /// Returns null when the field's type cannot take a `FakeSprite` or when the key is unknown.
    /// One instance exists per key, so tests can compare sprites by reference.
    /// </summary>
    public ISceneAsset? Load(string key, Type type) => type.IsAssignableFrom(typeof(FakeSprite)) ? sprites.GetValueOrDefault(key) : null;

    public bool TryGetKey(ISceneAsset asset, out string key)
    {
        // For a foreign asset the key is empty and the result false.
        key = (asset as FakeSprite)?.Key ?? string.Empty;
        return asset is FakeSprite;
    }
}

/// <summary>A component with one field of every kind the format stores.</summary>
[ExecutionOrder(19)]
[IgnoredFileFields("editorOnly")]
public sealed class Binding : Component, IAfterLoad
{
    public BindingMode bindingMode = BindingMode.Absolute;
    public RunOn RunOn = RunOn.Enable;
    public float TweenTime = 1f;
    /// <summary>
    /// Set by tests to a value beyond the exact range of a double, to catch numbers being rounded
    /// on the way.
    /// </summary>
    public long Big;
    public int Count;
    public bool Flag;
    public string? Text;
    public Vector3 Offset;
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint = Color.White;
    public Color32 Tint32;
    public List<PathNode> pathNodes = [];
    public string[] PathDatum = [];
    public List<TargetHolder> Targets = [];
    public SceneObject? itemTemplate;
    public Binding? Other;
    public Transform? Anchor;
    /// <summary>
    /// Points out of the object's own subtree in tests: a clone keeps such a reference, saving
    /// refuses it.
    /// </summary>
    public Probe? Outside;
    public FakeSprite? sprite;
    public EngineEvent<string> OnValue = new();
    public EngineEvent OnDone = new();

    /// <summary>
    /// A clone starts again at 5, whatever the source has counted to.
    /// </summary>
    [NotAuthored]
    public int runtimeCounter = 5;

    /// <summary>
    /// The attribute brings a private field into the file; `Secret` lets tests reach it.
    /// </summary>
    [Authored]
    private int secret;

    public List<string> Received { get; } = [];

    /// <summary>
    /// Not copied by cloning, so it lists just the callbacks this instance went through.
    /// </summary>
    public List<string> Seen { get; } = [];

    public int Secret
    {
        get => secret;
        set => secret = value;
    }

    public void DoOpen(string page) => Received.Add("open " + page);

    public void SetCount(long value) => Received.Add("count " + value);

    public void Forwarded(string value) => Received.Add("forwarded " + value);

    public void Bump() => Received.Add("bump");

    /// <summary>
    /// Records whether the object is in a scene yet and whether `Other` is already resolved, which
    /// pins this callback between resolving references and activation.
    /// </summary>
    public void OnAfterLoad() =>
        Seen.Add("after-load scene=" + (SceneObject.Scene is null ? "none" : "set") + " other=" + (Other is null ? "null" : Other.SceneObject.Name));

    protected override void OnCreated() => Seen.Add("created");
}

public static class Registry
{
    /// <summary>
    /// Builds a new registry per call. Without `assets`, sprite references fail to load; a
    /// `Binding` method missing from the allowed list cannot be called by a listener in a file.
    /// </summary>
    public static SceneLoadContext Context(ISceneAssetResolver? assets = null) => new(
        new SceneTypeRegistry()
            .Register<Binding>().Register<TextTarget>().Register<ComponentTarget>().Register<Probe>().Register<HighProbe>().Register<FakeSprite>()
            .Register<LoadOrder>().Register<OrderedHolder>().Register<FieldlessLoadOrder>()
            .AllowMethod<Binding>(nameof(Binding.DoOpen)).AllowMethod<Binding>(nameof(Binding.Forwarded))
            .AllowMethod<Binding>(nameof(Binding.Bump)).AllowMethod<Binding>(nameof(Binding.SetCount)),
        assets);
}

/// <summary>Writes the order of save and load callbacks to <see cref="Log"/> (the tests run one at a time).</summary>
public sealed class LoadOrder : Component, IAfterLoad, IBeforeSave
{
    public static readonly List<string> Log = [];

    public string? Tag;
    /// <summary>
    /// A plain object inside a component, used to see where its callbacks fall among those of the
    /// components.
    /// </summary>
    public OrderedHolder? Holder;
    public Transform? Pivot;

    public void OnAfterLoad() => Log.Add("after " + Tag);

    public void OnBeforeSave() => Log.Add("before " + Tag);
}

public sealed class OrderedHolder : IAfterLoad, IBeforeSave
{
    public string? Tag;

    public void OnAfterLoad() => LoadOrder.Log.Add("after holder " + Tag);

    public void OnBeforeSave() => LoadOrder.Log.Add("before holder " + Tag);
}

/// <summary>No authored fields: loading calls it back before the components that have some.</summary>
public sealed class FieldlessLoadOrder : Component, IAfterLoad
{
    public void OnAfterLoad() => LoadOrder.Log.Add("after fieldless " + SceneObject.Name);
}

/// <summary>A component whose constructor fails while <see cref="Fail"/> is set (the tests run one at a time).</summary>
public sealed class Fragile : Component
{
    /// <summary>
    /// Must be set back to false after use, since it is static and would break later constructions.
    /// </summary>
    public static bool Fail;

    public Fragile()
    {
        if (Fail)
        {
            throw new InvalidOperationException("broken on purpose");
        }
    }
}
