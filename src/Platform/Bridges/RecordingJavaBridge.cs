namespace Vantor.Corvale.Platform.Bridges;

/// <summary>
/// A Java bridge for tests: every class exists, every call is recorded, text results are scripted per method,
/// and <see cref="DeliverMessage"/> plays the Java side sending a message back. UI-thread work runs at once.
/// </summary>
public sealed class RecordingJavaBridge : IJavaBridge
{
    private readonly SynchronizationContext? mainContext;
    private readonly object gate = new();
    private readonly List<RecordedJavaCall> calls = new();
    private bool onUiThread;

    /// <summary>Messages are delivered on the context current at construction (the main thread), when there is one.</summary>
    public RecordingJavaBridge() => mainContext = SynchronizationContext.Current;

    public event Action<string, string, string>? MessageReceived;

    public bool IsAvailable => true;

    /// <summary>Text results by Java method name; a method without one returns null.</summary>
    public Dictionary<string, string> Results { get; } = new(StringComparer.Ordinal);

    public IReadOnlyList<RecordedJavaCall> Calls
    {
        get
        {
            lock (gate)
            {
                return calls.ToArray();
            }
        }
    }

    public IJavaObject FindClass(string className) => new Target(this, className);

    /// <summary>Sends a message from the Java side to the scene object <paramref name="objectName"/>, on the main thread.</summary>
    public void DeliverMessage(string objectName, string methodName, string data)
    {
        // Java callbacks arrive on a Java thread; listeners expect the main thread.
        if (mainContext is not null && SynchronizationContext.Current != mainContext)
        {
            mainContext.Post(_ => MessageReceived?.Invoke(objectName, methodName, data), null);
            return;
        }

        MessageReceived?.Invoke(objectName, methodName, data);
    }

    private void Record(string target, string method, string[] args)
    {
        lock (gate)
        {
            calls.Add(new RecordedJavaCall(target, method, args, onUiThread));
        }
    }

    private sealed class Target(RecordingJavaBridge bridge, string name) : IJavaObject
    {
        public IJavaObject GetStatic(string fieldName)
        {
            bridge.Record(name, "get " + fieldName, []);
            return new Target(bridge, name + "." + fieldName);
        }

        public void Call(string methodName, params string[] args) => bridge.Record(name, methodName, args);

        public string? CallString(string methodName, params string[] args)
        {
            bridge.Record(name, methodName, args);
            return bridge.Results.GetValueOrDefault(methodName);
        }

        public void RunOnUiThread(Action action)
        {
            bridge.onUiThread = true;
            try
            {
                action();
            }
            finally
            {
                bridge.onUiThread = false;
            }
        }
    }
}
