/*
 * Interpolates floats linearly without clamping, so an overshooting ease passes the end.
 */
namespace Vantor.Corvale.Platform.Tweening;

public sealed class FloatTween : ValueTween<float>
{
    protected override float Interpolate(float start, float end, float progress) => start + ((end - start) * progress);
}
