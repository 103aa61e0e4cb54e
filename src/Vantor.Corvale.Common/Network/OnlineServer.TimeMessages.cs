using System.Buffers;
using MessagePack;
using Vantor.Corvale.Common;

namespace Vantor.Corvale.Gameplay;

public sealed partial class OnlineServer
{
    // Ordered by due time, then by arrival: a heap, so that many stored messages cost log n each, not n.
    readonly PriorityQueue<StoredEnvelope, (float Time, long Arrival)> timeMessages = new();
    long arrivals;
    float processedTime;

    // ["time_msg", time, envelope]: held until the server time reaches it, unless that time is already processed.
    void OnTimeMessageProcess(ReadOnlyMemory<byte> payload)
    {
        var reader = new MessagePackReader(payload);
        float time = reader.ReadSingle();
        if (float.IsNaN(time))
        {
            // A NaN time would never come due.
            Log.Warning("OnlineServer", "A time_msg without a valid time was dropped");
            return;
        }
        int start = (int)reader.Consumed;
        reader.Skip();
        var envelope = payload[start..(int)reader.Consumed];
        if (time == processedTime)
        {
            OnMessageProcess(envelope);
            return;
        }
        var buffer = ArrayPool<byte>.Shared.Rent(envelope.Length);
        envelope.Span.CopyTo(buffer);
        timeMessages.Enqueue(new StoredEnvelope(buffer, envelope.Length), (time, arrivals++));
    }

    /// <summary>Dispatches every stored time-keyed message whose time is not later than <paramref name="time"/>.</summary>
    public void ProcessTimeMessage(float time)
    {
        // Each envelope leaves the queue before it runs; one stored meanwhile for a time already due runs in this walk too.
        while (timeMessages.TryPeek(out _, out var key) && key.Time <= time)
        {
            var stored = timeMessages.Dequeue();
            try
            {
                OnMessageProcess(stored.Buffer.AsMemory(0, stored.Length));
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(stored.Buffer);
            }
        }
        processedTime = time;
    }
}
