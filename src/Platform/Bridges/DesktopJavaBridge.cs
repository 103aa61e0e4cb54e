namespace Vantor.Corvale.Platform.Bridges;

/// <summary>The desktop's bridge: there is no Java side, so every class lookup reports that it is not available.</summary>
public sealed class DesktopJavaBridge : IJavaBridge
{
    public bool IsAvailable => false;

    // No Java side means no messages; listeners are accepted and never called.
    public event Action<string, string, string>? MessageReceived
    {
        add { }
        remove { }
    }

    public IJavaObject FindClass(string className) => throw new JavaBridgeUnavailableException();
}
