namespace Vantor.Corvale.Platform.Tweening;

/// <summary>What a <see cref="TweenAnimation"/> moves.</summary>
public enum TweenProperty
{
    /// <summary>The transform's local position (x, y, z of the values).</summary>
    LocalPosition,

    /// <summary>The transform's local Euler angles in degrees (x, y, z).</summary>
    LocalEuler,

    /// <summary>The transform's local scale (x, y, z).</summary>
    LocalScale,

    /// <summary>The colour of the target's <see cref="IColorTarget"/> (r, g, b, a = x, y, z, w).</summary>
    Color,

    /// <summary>The alpha of the target's <see cref="IAlphaTarget"/> (x).</summary>
    Alpha,
}
