namespace Vantor.Corvale.Engine.UI.Extension;

public partial class UIPage
{
    /// <summary>What opening this page does to the pages already open.</summary>
    public enum OverlayMode
    {
        /// <summary>The open pages stay visible but are no longer listed.</summary>
        None = 0,

        /// <summary>The open pages are destroyed and forgotten.</summary>
        Destroy = 1,

        /// <summary>The open pages are hidden and stay listed below this one.</summary>
        Stack = 2,

        /// <summary>Drawn on top; the open pages are not touched.</summary>
        Overlay = 3,
    }
}
