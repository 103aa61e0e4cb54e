/*
 * Adds and removes panels at run time, for a scroll snap whose panel source is Registered. Both
 * methods replace the Panels array with a new one, move the selected and snapped indexes to match,
 * and only then notify the item on the panel. When no panel is selected afterwards, they select
 * one.
 */
using Vantor.Corvale.Platform;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.UI;

public partial class ScrollSnap
{
    /// <summary>Adds a panel at <paramref name="index"/> (negative: the end); the selection and the snapped panel keep their panels.</summary>
    public void Register(SceneObject panel, int index)
    {
        ArgumentNullException.ThrowIfNull(panel);
        if (snapPanel != SnapObjectSource.Registered)
        {
            EngineConsole.LogError(RegisterPrefix + "\"Snap Panel\" must be 'Registered' for content to be dynamically registered during runtime.");
            return;
        }

        var old = Panels ?? [];
        var n = old.Length;
        if (index < 0)
        {
            index = n;
        }

        if (index > n)
        {
            EngineConsole.LogError(RegisterPrefix + "Index must be an integer from 0 to " + n + ".");
            return;
        }

        // A new array is built instead of changing the old one, so a loop that already holds the
        // old array is not disturbed.
        var panels = new RectTransform[n + 1];
        Array.Copy(old, 0, panels, 0, index);
        panels[index] = (panel.Transform as RectTransform)!;
        Array.Copy(old, index, panels, index + 1, n - index);
        Panels = panels;

        // Each index follows its own panel: during a snap the two differ.
        if (SnappedPanel >= index)
        {
            SnappedPanel++;
        }

        // Inserting at 1 while 2 is selected makes it 3; inserting behind the selected panel
        // leaves the index alone. An index of -1 is never shifted, because the insertion index is
        // at least 0.
        if (SelectedPanel >= index)
        {
            SelectedPanel++;
        }

        // The item is installed before it can be told that it is selected.
        Install(panels[index], index);
        if (SelectedPanel < 0)
        {
            SelectPanel(index);
        }
    }

    /// <summary>Removes a panel; an object that is not one of the panels changes nothing.</summary>
    public void Unregister(SceneObject panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        if (snapPanel != SnapObjectSource.Registered)
        {
            EngineConsole.LogError(ConfigPrefix + "\"Snap Panel\" must be 'Registered' for content to be dynamically unregistered during runtime.");
            return;
        }

        if (Panels is not { Length: > 0 } old)
        {
            EngineConsole.LogError(ConfigPrefix + "There are no panels to unregistered.");
            return;
        }

        var i = IndexOf(panel.Transform);
        if (i < 0)
        {
            EngineConsole.LogWarning(ConfigPrefix + panel.Name + " is not a panel; nothing was unregistered.", panel);
            return;
        }

        var panels = new RectTransform[old.Length - 1];
        Array.Copy(old, 0, panels, 0, i);
        Array.Copy(old, i + 1, panels, i, old.Length - i - 1);
        Panels = panels;
        if (SnappedPanel >= i)
        {
            SnappedPanel--;
        }

        // Removing the selected panel itself moves the index to the panel before it without a
        // selection event. Removing panel 0 while it is selected gives -1, and the starting panel
        // is then selected below.
        if (SelectedPanel >= i)
        {
            SelectedPanel--;
        }

        // Taken from the old array, since the panel is no longer in Panels.
        Uninstall(old[i]);
        if (SelectedPanel < 0)
        {
            SelectPanel(startingPanel);
        }
    }
}
