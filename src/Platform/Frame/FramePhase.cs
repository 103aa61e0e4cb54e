namespace Vantor.Corvale.Platform.Frame;

/// <summary>Frame phases open to handlers from outside the scene (canvas layout, drawing).</summary>
public enum FramePhase
{
    /// <summary>After the late update.</summary>
    Layout = 0,

    /// <summary>After layout; in the window host, between the start and the end of drawing.</summary>
    Render = 1,
}
