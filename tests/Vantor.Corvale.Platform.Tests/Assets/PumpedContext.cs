using System.Collections.Concurrent;

namespace Vantor.Corvale.Platform.Tests.Assets;

/// <summary>A single-thread synchronisation context pumped by the test thread, like the game's main thread.</summary>
public sealed class PumpedContext : SynchronizationContext
{
    private readonly BlockingCollection<(SendOrPostCallback, object?)> queue = new();

    public int ThreadId { get; } = Environment.CurrentManagedThreadId;

    public override void Post(SendOrPostCallback d, object? state) => queue.Add((d, state));

    public override void Send(SendOrPostCallback d, object? state) => throw new NotSupportedException();

    /// <summary>Runs <paramref name="body"/> with this context current until it finishes; fails after ten seconds.</summary>
    public static T Run<T>(Func<PumpedContext, Task<T>> body)
    {
        var old = Current;
        var context = new PumpedContext();
        SetSynchronizationContext(context);
        try
        {
            var task = body(context);
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (!task.IsCompleted)
            {
                if (context.queue.TryTake(out var item, 20))
                {
                    item.Item1(item.Item2);
                }

                if (DateTime.UtcNow > deadline)
                {
                    throw new TimeoutException("the operation did not finish");
                }
            }

            return task.GetAwaiter().GetResult();
        }
        finally
        {
            SetSynchronizationContext(old);
        }
    }
}
