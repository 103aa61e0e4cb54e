namespace Vantor.Corvale.Platform.Tweening;

/// <summary>A component whose opacity in [0, 1] a tween can drive (canvas groups, graphics).</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}
