using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Platform.UI;

/// <summary>Clips the drawing and the pointer hits of everything below its object to its rect.</summary>
public sealed class RectMask : Component
{
}
