namespace Vantor.Corvale.Platform.Tweening;

/// <summary>The scale functions of the built-in eases, made once.</summary>
public static class TweenEasing
{
    private const float Back = 1.70158f;

    private static readonly Func<float, float>[] Functions =
    [
        TweenScale.Linear,
        static p => p * p,
        static p => p * (2f - p),
        static p => p < 0.5f ? 2f * p * p : 1f - (MathF.Pow((-2f * p) + 2f, 2f) / 2f),
        static p => p * p * p,
        static p => 1f - MathF.Pow(1f - p, 3f),
        static p => p < 0.5f ? 4f * p * p * p : 1f - (MathF.Pow((-2f * p) + 2f, 3f) / 2f),
        static p => 1f - MathF.Cos(p * MathF.PI / 2f),
        static p => MathF.Sin(p * MathF.PI / 2f),
        static p => -(MathF.Cos(MathF.PI * p) - 1f) / 2f,
        static p => 1f + ((Back + 1f) * MathF.Pow(p - 1f, 3f)) + (Back * MathF.Pow(p - 1f, 2f)),
    ];

    /// <summary>The function of <paramref name="ease"/>; linear for <see cref="TweenEase.Curve"/> and unknown values.</summary>
    public static Func<float, float> Of(TweenEase ease) => (uint)ease < (uint)Functions.Length ? Functions[(int)ease] : TweenScale.Linear;
}
