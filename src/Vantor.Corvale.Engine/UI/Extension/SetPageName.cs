using MessagePack;
using Vantor.Corvale.Gameplay;

namespace Vantor.Corvale.Engine.UI.Extension;

/// <summary>Pushed: let another template stand in for a logical page name (or clear that).</summary>
[MessageName("set_page_name")]
[MessagePackObject]
public partial struct SetPageName : IAutoProcessMessage
{
    [Key(0)] public string? PageName;
    [Key(1)] public string? RawPageName;

    public readonly void Process() => UIManager.Instance.SetPageName(PageName, RawPageName);
}
