namespace Vantor.Corvale.Platform.Bridges;

/// <summary>Thrown by a bridge call where there is no Java side (the desktop).</summary>
public sealed class JavaBridgeUnavailableException : InvalidOperationException
{
    public JavaBridgeUnavailableException()
        : base("The Java bridge is not available on this platform.")
    {
    }
}
