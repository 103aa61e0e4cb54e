namespace Vantor.Corvale.Platform.Animation;

/// <summary>A curve of a clip and the transform channel it drives; the curve's time is the clip's time in seconds.</summary>
public sealed record ClipCurve(AnimatedProperty Property, AnimationCurve Curve);
