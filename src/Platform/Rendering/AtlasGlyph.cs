using System.Numerics;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Platform.Rendering;

/// <summary>
/// Where a rasterised glyph lies: its atlas page and rect there (gap included), and the offset from the line's
/// top-left to that rect's top-left, in pixels at <see cref="Font.BaseSize"/>. No page: nothing to draw.
/// </summary>
internal readonly record struct AtlasGlyph(Texture? Page, Rect Source, Vector2 Offset);
