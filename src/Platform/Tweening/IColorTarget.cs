using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Platform.Tweening;

/// <summary>A component whose colour a tween can drive (graphics implement it).</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
