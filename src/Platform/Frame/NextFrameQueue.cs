namespace Vantor.Corvale.Platform.Frame;

/// <summary>Continuations waiting for the frame after the one they were queued in. Any thread may queue.</summary>
internal sealed class NextFrameQueue
{
    private readonly object gate = new();
    private List<(Action Continuation, int Frame)> waiting = [];
    private List<(Action Continuation, int Frame)> running = [];

    public void Add(Action continuation, int frame)
    {
        // Thread boundary: an await on any thread queues its continuation for the main thread here.
        lock (gate)
        {
            waiting.Add((continuation, frame));
        }
    }

    public void Run(int frame)
    {
        lock (gate)
        {
            if (waiting.Count == 0)
            {
                return;
            }

            (waiting, running) = (running, waiting);
        }

        foreach (var (continuation, queuedIn) in running)
        {
            if (queuedIn >= frame)
            {
                Add(continuation, queuedIn); // queued during this frame: the next one
                continue;
            }

            try
            {
                continuation();
            }
            catch (Exception e)
            {
                EngineConsole.LogException(e);
            }
        }

        running.Clear();
    }
}
