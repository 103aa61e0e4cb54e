using Raylib_cs;

namespace Vantor.Corvale.Platform.Rendering;

/// <summary>One queued Raylib draw: a texture region stretched over a screen rect; texture id 0 fills with the tint.</summary>
internal readonly record struct RaylibQuad(Texture2D Texture, Rectangle Source, Rectangle Destination, Color Tint);
