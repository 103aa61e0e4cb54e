using System.Numerics;

namespace Vantor.Corvale.Platform.Scene;

/// <summary>
/// Placement of a scene object relative to its parent: position, rotation and scale, with world-space
/// conversions. Subclasses (rectangle transforms) hear about parent changes and report dimension changes.
/// </summary>
public class Transform
{
    private Quaternion localRotation = Quaternion.Identity;

    public SceneObject SceneObject { get; private set; } = null!;

    public Transform? Parent => SceneObject.Parent?.Transform;

    public Vector3 LocalPosition { get; set; }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set => localRotation = MathF.Abs(value.LengthSquared() - 1f) > 1e-5f ? Quaternion.Normalize(value) : value;
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set => localRotation = Rotations.FromEuler(value);
    }

    public Vector3 LocalScale { get; set; } = Vector3.One;

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    /// <summary>Local to world, for row vectors (<c>Vector3.Transform(point, LocalToWorld)</c>).</summary>
    public Matrix4x4 LocalToWorld => Parent is { } p ? LocalMatrix * p.LocalToWorld : LocalMatrix;

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 WorldPosition
    {
        get => Parent is { } p ? Vector3.Transform(LocalPosition, p.LocalToWorld) : LocalPosition;
        set => LocalPosition = Parent is { } p ? Vector3.Transform(value, p.WorldToLocal) : value;
    }

    public Quaternion WorldRotation
    {
        get => Parent is { } p ? Quaternion.Concatenate(localRotation, p.WorldRotation) : localRotation;
        set => LocalRotation = Parent is { } p ? Quaternion.Concatenate(value, Quaternion.Inverse(p.WorldRotation)) : value;
    }

    public Vector3 WorldEulerAngles
    {
        get => Rotations.ToEuler(WorldRotation);
        set => WorldRotation = Rotations.FromEuler(value);
    }

    /// <summary>World scale, ignoring the skew that rotated, unevenly scaled parents introduce.</summary>
    public Vector3 WorldScale => Parent is { } p ? p.WorldScale * LocalScale : LocalScale;

    public Vector3 LocalToWorldPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorld);

    public Vector3 WorldToLocalPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocal);

    /// <summary>A direction from local to world space: rotation only.</summary>
    public Vector3 LocalToWorldDirection(Vector3 localDirection) => Vector3.Transform(localDirection, WorldRotation);

    public Vector3 WorldToLocalDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(WorldRotation));

    /// <summary>A vector from local to world space: rotation and scale, no translation.</summary>
    public Vector3 LocalToWorldVector(Vector3 localVector) => Vector3.TransformNormal(localVector, LocalToWorld);

    public Vector3 WorldToLocalVector(Vector3 worldVector) => Vector3.TransformNormal(worldVector, WorldToLocal);

    internal void Attach(SceneObject owner)
    {
        if (SceneObject is not null && SceneObject != owner)
        {
            throw new InvalidOperationException("This transform already belongs to " + SceneObject.Name);
        }

        SceneObject = owner;
    }

    internal void SetWorldMatrix(Matrix4x4 world)
    {
        var local = Parent is { } p ? world * p.WorldToLocal : world;
        if (Matrix4x4.Decompose(local, out var scale, out var rotation, out var translation))
        {
            LocalScale = scale;
            LocalRotation = rotation;
            LocalPosition = translation;
        }
        else
        {
            LocalPosition = local.Translation;
        }
    }

    internal void ParentChanged() => OnParentChanged();

    /// <summary>Called after the object got a new parent, before any component hears of it.</summary>
    protected virtual void OnParentChanged() { }

    /// <summary>Tells the object's components that this transform's dimensions changed.</summary>
    protected void NotifyDimensionsChanged() => Activation.Notify(SceneObject, recurse: false, ComponentHook.DimensionsChanged);
}
