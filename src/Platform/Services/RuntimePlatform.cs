namespace Vantor.Corvale.Platform;

/// <summary>The kind of device the application runs on.</summary>
public enum RuntimePlatform
{
    Desktop = 0,
    Android = 1,
    IPhone = 2,
}
