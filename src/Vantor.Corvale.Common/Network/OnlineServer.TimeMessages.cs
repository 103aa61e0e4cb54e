using System.Buffers;
using MessagePack;
using Vantor.Corvale.Common;

namespace Vantor.Corvale.Gameplay;

public sealed partial class OnlineServer
{
    readonly SortedList<float, List<StoredEnvelope>> timeMessages = new();
    float processedTime;

    // ["time_msg", time, envelope]: held until the server time reaches it, unless that time is already processed.
    void OnTimeMessageProcess(ReadOnlyMemory<byte> payload)
    {
        var reader = new MessagePackReader(payload);
        float time = reader.ReadSingle();
        if (float.IsNaN(time))
        {
            // A NaN key would sort first and never come due, holding back every later message.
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
        int length = envelope.Length;
        if (!timeMessages.TryGetValue(time, out var list))
        {
            list = new List<StoredEnvelope>();
            timeMessages.Add(time, list);
        }
        list.Add(new StoredEnvelope(buffer, length));
    }

    /// <summary>Dispatches every stored time-keyed message whose time is not later than <paramref name="time"/>.</summary>
    public void ProcessTimeMessage(float time)
    {
        // Keys are taken out before their envelopes run, so that envelopes stored meanwhile never disturb the walk.
        while (timeMessages.Count > 0 && timeMessages.Keys[0] <= time)
        {
            var list = timeMessages.Values[0];
            timeMessages.RemoveAt(0);
            foreach (var stored in list)
            {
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
        }
        processedTime = time;
    }
}
