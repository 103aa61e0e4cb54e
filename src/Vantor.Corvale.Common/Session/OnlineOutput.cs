using Vantor.Corvale.Common;

namespace Vantor.Corvale.Gameplay;

/// <summary>
/// Log output that keeps the latest entries and, on every entry of level Error or worse, ships them to the
/// server, oldest first. Called from any thread; it only queues there and sends on the main thread.
/// </summary>
public sealed class OnlineOutput : Singleton<OnlineOutput>, ILogOutput
{
    const int Kept = 20;

    readonly Queue<ClientLogEntry> cachedLogs = new(Kept);
    readonly Queue<ClientLogEntry> outgoing = new();
    readonly Action flush;
    int seqNo;
    bool flushQueued;

    public OnlineOutput()
    {
        flush = Flush;
    }

    public void Output(LogLevel level, string category, object? context, string message)
    {
        try
        {
            bool schedule = false;
            lock (cachedLogs)
            {
                while (cachedLogs.Count > Kept)
                    cachedLogs.Dequeue();
                cachedLogs.Enqueue(new ClientLogEntry
                {
                    SeqNo = seqNo++,
                    Time = (int)(DateTime.Now - DateTime.UnixEpoch).TotalSeconds,
                    Level = level,
                    Category = category,
                    Message = message,
                });
                if (level <= LogLevel.Error)
                {
                    while (cachedLogs.Count > 0)
                        outgoing.Enqueue(cachedLogs.Dequeue());
                    schedule = !flushQueued;
                    flushQueued = true;
                }
            }
            // Thread boundary: the logging thread -> main thread, which sends the entries in their order.
            if (schedule)
                ThreadManager.Instance.EnqueueOnMainThread(flush);
        }
        catch
        {
            // A log output never throws into the logging call.
        }
    }

    public void Close()
    {
    }

    void Flush()
    {
        while (true)
        {
            ClientLogEntry entry;
            lock (cachedLogs)
            {
                if (outgoing.Count == 0)
                {
                    flushQueued = false;
                    return;
                }
                entry = outgoing.Dequeue();
            }
            try
            {
                OnlineServer.Game.SendCommand(entry);
            }
            catch (Exception e)
            {
                // A warning, not an error: an error here would schedule yet another flush.
                Log.Warning("Network", "A log entry could not be shipped: {0}", e.Message);
            }
        }
    }
}
