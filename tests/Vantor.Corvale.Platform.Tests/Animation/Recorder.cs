using Vantor.Corvale.Platform.Animation;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Platform.Tests.Animation;

/// <summary>Receives clip events by name and records them with the frame's clock; <see cref="React"/> acts from inside a handler.</summary>
public sealed class Recorder : Component
{
    static Recorder()
    {
        ClipEventMethods.Allow(nameof(OnHit));
        ClipEventMethods.Allow(nameof(OnMark));
    }

    public List<string> Calls { get; } = [];

    public Action<string>? React { get; set; }

    public void OnHit(string argument) => Record("hit " + argument);

    public void OnMark() => Record("mark");

    public void OnAnimationFinished() => Record("finished");

    public List<string> Take()
    {
        var calls = Calls.ToList();
        Calls.Clear();
        return calls;
    }

    private void Record(string call)
    {
        Calls.Add(call);
        React?.Invoke(call);
    }
}
