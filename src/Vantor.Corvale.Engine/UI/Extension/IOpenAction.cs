namespace Vantor.Corvale.Engine.UI.Extension;

/// <summary>Told that a page, or one of its panels, was opened (true) or left (false).</summary>
public interface IOpenAction
{
    void DoAction(bool value);
}
