using MessagePack;
using Vantor.Corvale.Gameplay;

namespace Vantor.Corvale.Engine.UI.Extension;

/// <summary>Pushed: open a page, optionally on one of its panels.</summary>
[MessageName("open_page")]
[MessagePackObject]
public partial struct OpenPage : IAutoProcessMessage
{
    [Key(0)] public string? PageName;
    [Key(1)] public string? PanelName;

    /// <summary>Starts the opening and returns at once; the page shows over later frames, and a failure is logged there.</summary>
    public readonly void Process() => UIManager.Instance.OpenAndForget(PageName, PanelName, null);
}
