namespace Vantor.Corvale.Platform.Tweening;

public enum TweenEase
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,

    /// <summary>Overshoots the end a little, then settles on it.</summary>
    OutBack,

    /// <summary>The component's own curve over [0, 1].</summary>
    Curve,
}
