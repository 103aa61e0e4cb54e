namespace Vantor.Corvale.Platform.Frame;

/// <summary>Main-thread asynchrony helpers.</summary>
public static class EngineAsync
{
    public static NextFrameAwaitable NextFrame() => default;

    /// <summary>
    /// Lets a task run without an awaiter: a fault is reported on the console, with its stack trace, as soon
    /// as the task fails instead of when the collector finds it.
    /// </summary>
    public static void Forget(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompleted)
        {
            Report(task);
            return;
        }

        // Thread boundary: the report runs on the thread that completed the task; the console takes any thread.
        task.ContinueWith(static t => Report(t), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void Report(Task task)
    {
        if (task.Exception is { } aggregate)
        {
            foreach (var e in aggregate.InnerExceptions)
            {
                EngineConsole.LogException(e);
            }
        }
    }
}
