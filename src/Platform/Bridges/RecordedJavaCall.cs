namespace Vantor.Corvale.Platform.Bridges;

/// <summary>One call seen by the recording bridge: the Java target, the method, its arguments and whether it ran on the UI thread.</summary>
public sealed record RecordedJavaCall(string Target, string Method, string[] Args, bool OnUiThread)
{
    public override string ToString() => Target + "." + Method + "(" + string.Join(", ", Args) + ")" + (OnUiThread ? " on UI thread" : "");
}
