using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Platform.UI;

/// <summary>
/// Bounds value changes made from inside value-changed listeners: listeners that set values back and forth
/// (a toggle that turns itself on again, a slider set to 1 − its value) would otherwise recurse until the stack
/// overflows. Main thread only.
/// </summary>
internal static class NestedChange
{
    private const int MaxDepth = 32;
    private static int depth;

    /// <summary>False (and a warning) when the change is nested too deep and must be dropped; otherwise pair with <see cref="Exit"/>.</summary>
    public static bool TryEnter(Component widget)
    {
        if (depth >= MaxDepth)
        {
            EngineConsole.LogWarning(widget.SceneObject.Name + ": value-changed listeners keep changing values; this change is dropped", widget);
            return false;
        }

        depth++;
        return true;
    }

    public static void Exit() => depth--;
}
