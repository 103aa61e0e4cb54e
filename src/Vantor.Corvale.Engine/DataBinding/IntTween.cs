using Vantor.Corvale.Platform.Tweening;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>A tween over 32-bit integers: the difference scaled in single precision, truncated toward zero.</summary>
public sealed class IntTween : ValueTween<int>
{
    protected override int Interpolate(int start, int end, float progress) => (int)(((float)(end - start) * progress) + start);
}
