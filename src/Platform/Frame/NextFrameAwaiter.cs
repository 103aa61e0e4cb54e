using System.Runtime.CompilerServices;

namespace Vantor.Corvale.Platform.Frame;

public readonly struct NextFrameAwaiter : INotifyCompletion
{
    public bool IsCompleted => false;

    public void OnCompleted(Action continuation) =>
        (EngineHost.Current ?? throw new InvalidOperationException("No engine host is running.")).QueueNextFrame(continuation);

    public void GetResult()
    {
    }
}
