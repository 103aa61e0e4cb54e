namespace Vantor.Corvale.Platform.Bridges;

/// <summary>
/// The bridge to the Android Java side: Java classes by name, and messages that Java code sends back to a
/// named scene object (object name, method name, one text).
/// </summary>
public interface IJavaBridge
{
    bool IsAvailable { get; }

    /// <summary>Raised on the main thread for each message from the Java side.</summary>
    event Action<string, string, string>? MessageReceived;

    /// <summary>The Java class of that name; throws <see cref="JavaBridgeUnavailableException"/> where there is no Java side.</summary>
    IJavaObject FindClass(string className);
}
