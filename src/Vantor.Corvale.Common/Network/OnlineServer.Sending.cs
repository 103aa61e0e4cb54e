/*
 * Writes messages to the connection as MessagePack arrays: a command is [name, value], a request
 * is [name, [cookie, cmd, command]]. The SendRequest methods that take callbacks register the
 * request with requestManager, then pass it to Send, which writes it through SerializeRequest and
 * unregisters it if that throws. Names are encoded in one shared static buffer, so serialising
 * must stay on one thread.
 */
using System.Buffers;
using System.Text;
using MessagePack;
using Vantor.Corvale.Common;

namespace Vantor.Corvale.Gameplay;

public sealed partial class OnlineServer
{
    /// <summary>
    /// Covers requests without a typed reply; typed ones use the manager's shorter limit.
    /// </summary>
    public TimeSpan RequestTimespan => requestManager.RequestTimespan;

    /// <summary>A one-way message, dropped when the connection is not open.</summary>
    public void SendCommand<T>(T command) => connection!.Send(command, CommandSerializer<T>.Instance);

    public static void Serialize<T>(IBufferWriter<byte> output, T value)
    {
        var writer = new MessagePackWriter(output);
        writer.WriteArrayHeader(2);
        WriteName(ref writer, GetMessageName(value) ?? throw NoWireName<T>());
        MessagePackSerializer.Serialize(ref writer, value, MessagePackSerializer.DefaultOptions);
        writer.Flush();
    }

    /// <summary>
    /// A name taken from the value wins when the type offers one and the value is not null;
    /// otherwise the type's own name, possibly null, is used.
    /// </summary>
    public static string? GetMessageName<T>(T value) =>
        MessageName<T>.NameOf is { } nameOf && value is not null ? nameOf(value) : MessageName<T>.Value;

    public static string? GetMessageName<T>() => MessageName<T>.Value;

    /// <summary>A typed request with the 4-second deadline; without a connection it times out at once.</summary>
    public void SendRequest<T, R>(T command, Action<R> success, Action timeout)
    {
        if (!Connected)
        {
            timeout.SafeInvoke();
            return;
        }
        Send(requestManager.CreateRequest(command, success, timeout));
    }

    /// <summary>A request whose reply value is skipped, with the 10-second deadline.</summary>
    public void SendRequest<T>(T command, Action success, Action timeout)
    {
        if (!Connected)
        {
            timeout.SafeInvoke();
            return;
        }
        Send(requestManager.CreateRequest(command, success, timeout));
    }

    /// <summary>
    /// Expects a request that is already registered; if this throws, the entry stays pending until
    /// Send removes it.
    /// </summary>
    public void SendRequest<T>(Request<T> request) => connection!.Send(request, RequestSerializer<T>.Instance);

    // A request whose send failed would otherwise wait for its deadline and then report a time-out.
    void Send<T>(Request<T> request)
    {
        try
        {
            SendRequest(request);
        }
        catch
        {
            // The entry goes without a callback, so the caller learns of the failure from the
            // exception.
            requestManager.Remove(request.cookie);
            throw;
        }
    }

    public static void SerializeRequest<T>(IBufferWriter<byte> output, Request<T> request)
    {
        var writer = new MessagePackWriter(output);
        writer.WriteArrayHeader(2);
        WriteName(ref writer, MessageName<Request<T>>.Value!);
        writer.WriteArrayHeader(3);
        writer.Write(request.cookie);
        WriteName(ref writer, request.cmd);
        MessagePackSerializer.Serialize(ref writer, request.command, MessagePackSerializer.DefaultOptions);
        writer.Flush();
    }

    static void WriteName(ref MessagePackWriter writer, string name)
    {
        // The cheap upper bound, 3 bytes per char plus 3, settles names of up to 41 chars (126
        // bytes); longer ones are counted exactly.
        if (Encoding.UTF8.GetMaxByteCount(name.Length) > NameBufferSize && Encoding.UTF8.GetByteCount(name) > NameBufferSize)
            throw new InvalidOperationException($"Message name {name} is longer than {NameBufferSize} bytes of UTF-8");
        int count = Encoding.UTF8.GetBytes(name, MessageNameBuffer);
        writer.WriteString(MessageNameBuffer.AsSpan(0, count));
    }
}
