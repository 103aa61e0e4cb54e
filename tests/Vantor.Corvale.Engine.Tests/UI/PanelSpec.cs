namespace Vantor.Corvale.Engine.Tests.UI;

/// <summary>One panel of a test page: a direct child of the page, or a template kept under an inactive holder.</summary>
public sealed record PanelSpec(string Name, bool Full = false, bool Child = true, bool Active = false);
