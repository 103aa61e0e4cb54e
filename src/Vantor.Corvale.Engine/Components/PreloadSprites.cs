using Vantor.Corvale.Platform.Sprites;

namespace Vantor.Corvale.Engine;

/// <summary>Keeps the sprites under its asset names in memory while it is enabled.</summary>
public sealed class PreloadSprites : PreloadAssets<Sprite>;
