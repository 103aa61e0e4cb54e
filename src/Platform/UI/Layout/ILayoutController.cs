namespace Vantor.Corvale.Platform.UI.Layout;

/// <summary>Sets rect sizes and positions; set calls run parents first, horizontal before vertical.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}
