namespace Vantor.Corvale.Platform.Tweening;

/// <summary>What <see cref="ValueTween{T}.Stop"/> does to the value.</summary>
public enum TweenStopBehavior
{
    /// <summary>Keep the value reached.</summary>
    AsIs = 0,

    /// <summary>Jump to the end value.</summary>
    ForceComplete = 1,
}
