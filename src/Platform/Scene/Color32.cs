namespace Vantor.Corvale.Platform.Scene;

/// <summary>A colour as four bytes; stored in scene files as [r, g, b, a] integers.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255);
