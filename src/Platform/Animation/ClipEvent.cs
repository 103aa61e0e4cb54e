namespace Vantor.Corvale.Platform.Animation;

/// <summary>
/// A timed call in a clip: when playback passes <see cref="Time"/> (seconds), the public method
/// <see cref="Method"/> is called on the components of the playing object, with <see cref="Argument"/> when set.
/// </summary>
public sealed record ClipEvent(float Time, string Method, string? Argument = null);
