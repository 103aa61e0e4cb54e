namespace Vantor.Corvale.Platform.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rect.</summary>
    Simple = 0,

    /// <summary>Nine-sliced by the sprite's border; the fill amount crops it along the fill method.</summary>
    Sliced = 1,

    /// <summary>The sprite cropped to the fill amount along the fill method, from the fill origin.</summary>
    Filled = 2,
}
