namespace Vantor.Corvale.Platform.Bridges;

/// <summary>A Java class or object reached through the bridge.</summary>
public interface IJavaObject
{
    /// <summary>The value of a static field of this class ("currentActivity").</summary>
    IJavaObject GetStatic(string fieldName);

    /// <summary>Calls a Java method without a result.</summary>
    void Call(string methodName, params string[] args);

    /// <summary>Calls a Java method that returns a text.</summary>
    string? CallString(string methodName, params string[] args);

    /// <summary>Runs <paramref name="action"/> on the Android UI thread without waiting for it.</summary>
    void RunOnUiThread(Action action);
}
