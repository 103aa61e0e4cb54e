using Vantor.Corvale.Platform.Tweening;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>A tween over 64-bit integers; large values move with single-precision resolution.</summary>
public sealed class LongTween : ValueTween<long>
{
    protected override long Interpolate(long start, long end, float progress) => (long)(((float)(end - start) * progress) + start);
}
