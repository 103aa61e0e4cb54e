namespace Vantor.Corvale.Platform.UI;

/// <summary>One laid-out line of a text: a range of its characters and its width at the text's size.</summary>
internal readonly record struct TextLine(int Start, int Length, float Width);
