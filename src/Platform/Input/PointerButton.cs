namespace Vantor.Corvale.Platform.Input;

public enum PointerButton
{
    Primary = 0,
    Secondary = 1,
    Middle = 2,
}
