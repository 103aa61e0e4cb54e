using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Platform.Tests.Events;

/// <summary>Methods an authored listener forwards event arguments to: exact types, wider types, and one that fails.</summary>
public sealed class ForwardTarget : Component
{
    public List<string> Calls { get; } = [];

    public void Exact(SceneObject o, float value) => Calls.Add("exact " + o.Name + " " + value);

    public void Wider(object o, object value) => Calls.Add("wider " + o + " " + value);

    public void One(int value) => Calls.Add("one " + value);

    public void Fails(SceneObject o, float value) => throw new InvalidOperationException("forwarded listener failed");
}
