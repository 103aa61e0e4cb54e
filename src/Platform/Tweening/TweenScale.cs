namespace Vantor.Corvale.Platform.Tweening;

/// <summary>Scale functions: progress in [0, 1] of the elapsed time to progress of the value.</summary>
public static class TweenScale
{
    public static readonly Func<float, float> Linear = static p => p;
}
