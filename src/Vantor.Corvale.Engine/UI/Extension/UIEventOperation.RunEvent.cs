namespace Vantor.Corvale.Engine.UI.Extension;

public abstract partial class UIEventOperation
{
    /// <summary>The events that run an operation.</summary>
    [Flags]
    public enum RunEvent
    {
        None = 0,
        Awake = 1,
        Start = 2,
        OnEnable = 4,
        OnDisable = 8,

        /// <summary>The button is clicked, or the toggle is turned on.</summary>
        OnClick = 16,

        /// <summary>The toggle is turned off.</summary>
        OnDeselect = 32,
        OnPanelActive = 64,
        OnPanelDeactive = 128,

        /// <summary>The object's animator comes to rest on every layer.</summary>
        OnAnimationStopped = 256,
        OnRectSizeChange = 512,
        OnGameStopped = 32768,

        /// <summary>The rect moves; also at every enable.</summary>
        OnPositionChange = 65536,
    }
}
