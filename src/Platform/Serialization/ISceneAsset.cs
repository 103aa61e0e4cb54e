namespace Vantor.Corvale.Platform.Serialization;

/// <summary>
/// Marks loaded content (sprites, scripts, templates) that scene files refer to by key and type, and that a
/// clone shares rather than copies.
/// </summary>
public interface ISceneAsset
{
}
