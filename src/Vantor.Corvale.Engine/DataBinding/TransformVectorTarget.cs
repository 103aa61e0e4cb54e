/*
 * Maps a TransformProperty to the matching local vector of a transform, both for whole-vector
 * targets and, through the static Read and Write, for TransformAxisTarget, which reads the vector,
 * replaces one component and writes it back.
 */
using System.Numerics;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Writes a whole local vector of the target's transform; a 2-vector gives z = 0 (for a scale too, not 1).</summary>
public abstract class TransformVectorTarget(TransformProperty property) : CommonBindingTarget, IBindingTarget<Vector2>, IBindingTarget<Vector3>
{
    public void UpdateValue(Vector2 value) => UpdateValue(new Vector3(value, 0f));

    public void UpdateValue(Vector3 value) => Write(GetTargetTransform<Transform>()!, property, value);

    internal static Vector3 Read(Transform t, TransformProperty property) => property switch
    {
        TransformProperty.Position => t.LocalPosition,
        TransformProperty.Rotation => t.LocalEulerAngles,
        _ => t.LocalScale,
    };

    internal static void Write(Transform t, TransformProperty property, Vector3 value)
    {
        switch (property)
        {
            case TransformProperty.Position: t.LocalPosition = value; break;
            case TransformProperty.Rotation: t.LocalEulerAngles = value; break;
            // Scale is the fallback here and in Read, so a new enum member would act on the scale
            // until both switches name it.
            default: t.LocalScale = value; break;
        }
    }
}
