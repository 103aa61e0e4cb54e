using MessagePack;

namespace Vantor.Corvale.TestServer;

/// <summary>
/// Runs the test server by hand: <c>--port N</c> (default 5002), <c>--token T</c>, <c>--script FILE</c>.
/// Commands, from the script and then from standard input, one a line (values are JSON):
/// <c>push NAME JSON...</c>, <c>raw JSON</c>, <c>reply CMD JSON</c>, <c>silent CMD</c>, <c>split on|off</c>,
/// <c>badmagic</c>, <c>oversize</c>, <c>garbage N</c>, <c>nested DEPTH</c>, <c>closemid</c>, <c>stopread</c>,
/// <c>resume</c>, <c>close</c>, <c>quit</c>. Every received frame is printed as JSON, the values of "auth" and "login" requests withheld.
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        int port = 5002;
        string? script = null;
        string? token = null;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--port": port = int.Parse(args[i + 1]); break;
                case "--token": token = args[i + 1]; break;
                case "--script": script = args[i + 1]; break;
                default:
                    Console.Error.WriteLine($"unknown option {args[i]}");
                    return 2;
            }
        }
        using var server = GameTestServer.Start(port);
        if (token != null)
            server.Token = token;
        server.ClientConnected += c => Console.WriteLine("client connected");
        _ = PrintReceived(server);
        Console.WriteLine($"listening on 127.0.0.1:{server.Port}");
        if (script != null)
        {
            foreach (var line in File.ReadLines(script))
            {
                if (!await Run(server, line))
                    return 0;
            }
        }
        while (Console.ReadLine() is { } input)
        {
            if (!await Run(server, input))
                break;
        }
        return 0;
    }

    static async Task PrintReceived(GameTestServer server)
    {
        int shown = 0;
        while (true)
        {
            var all = server.Received;
            for (; shown < all.Count; shown++)
                Console.WriteLine("recv " + Describe(all[shown]));
            await Task.Delay(50);
        }
    }

    // Authentication and login carry the account, the digest and the token: only their names are shown.
    public static string Describe(ReceivedMessage message)
    {
        try
        {
            if (message.Name == "request")
            {
                var reader = new MessagePackReader(message.Payload);
                reader.ReadArrayHeader();
                int cookie = reader.ReadInt32();
                var cmd = reader.ReadString();
                if (cmd is "auth" or "login")
                    return $"[\"request\",[{cookie},\"{cmd}\",(withheld)]]";
            }
            return MessagePackSerializer.ConvertToJson(message.Body);
        }
        catch (Exception e) when (e is MessagePackSerializationException or OverflowException or EndOfStreamException)
        {
            return $"(unreadable {message.Name} frame of {message.Body.Length} bytes)";
        }
    }

    static async Task<bool> Run(GameTestServer server, string line)
    {
        var parts = line.Trim().Split(' ', 2, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0 || parts[0].StartsWith('#'))
            return true;
        var rest = parts.Length > 1 ? parts[1] : "";
        var client = server.Latest;
        try
        {
            switch (parts[0])
            {
                case "quit": return false;
                case "push":
                {
                    var pieces = rest.Split(' ', 2);
                    var payload = pieces.Length > 1 ? new RawMsgPack(MessagePackSerializer.ConvertFromJson(pieces[1])) : null;
                    await server.BroadcastAsync(Envelope.Of(pieces[0], payload));
                    break;
                }
                case "lua":
                {
                    var pieces = rest.Split(' ', 2);
                    await server.BroadcastAsync(Envelope.RunLua(pieces[0], pieces.Length > 1 ? pieces[1] : ""));
                    break;
                }
                case "raw": await server.BroadcastAsync(MessagePackSerializer.ConvertFromJson(rest)); break;
                case "reply":
                {
                    var pieces = rest.Split(' ', 2);
                    var value = new RawMsgPack(MessagePackSerializer.ConvertFromJson(pieces[1]));
                    server.Handlers[pieces[0]] = _ => ServerReply.With(value);
                    break;
                }
                case "silent": server.Handlers[rest] = _ => ServerReply.Silence; break;
                case "split": foreach (var c in server.Connections) c.SplitFrames = rest == "on"; break;
                case "badmagic": await (client?.SendBadMagicAsync(Envelope.Of("ping")) ?? Task.CompletedTask); break;
                case "oversize": await (client?.SendOversizedLengthAsync() ?? Task.CompletedTask); break;
                case "garbage": await (client?.SendGarbageAsync(int.Parse(rest), 1) ?? Task.CompletedTask); break;
                case "nested": await server.BroadcastAsync(Envelope.NestedBatch(int.Parse(rest), Envelope.Of("sync_time", 1.0))); break;
                case "closemid": await (client?.CloseMidFrameAsync(Envelope.Of("sync_time", 1.0)) ?? Task.CompletedTask); break;
                case "stopread": client?.StopReading(); break;
                case "resume": client?.ResumeReading(); break;
                case "close": client?.Close(); break;
                default: Console.Error.WriteLine($"unknown command {parts[0]}"); break;
            }
        }
        catch (Exception e) when (e is MessagePackSerializationException or FormatException or IndexOutOfRangeException)
        {
            Console.Error.WriteLine($"bad command: {e.Message}");
        }
        return true;
    }
}
