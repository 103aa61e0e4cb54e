namespace Vantor.Corvale.Platform.UI.Layout;

/// <summary>
/// Sizes a rect offers to layout. Negative values mean "not set". The calculate calls run children first,
/// horizontal before vertical, before the values are read.
/// </summary>
public interface ILayoutElement
{
    float MinWidth { get; }

    float PreferredWidth { get; }

    float FlexibleWidth { get; }

    float MinHeight { get; }

    float PreferredHeight { get; }

    float FlexibleHeight { get; }

    /// <summary>Among elements of one object, the highest priority with a set value wins.</summary>
    int LayoutPriority { get; }

    void CalculateLayoutInputHorizontal();

    void CalculateLayoutInputVertical();
}
