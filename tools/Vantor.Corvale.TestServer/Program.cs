/*
 * Wires a GameTestServer to the console. Main parses the options, starts the server and leaves two
 * background tasks beside it: one polls the received frames and prints them, the other runs
 * commands from the script and then from standard input. Main itself waits on a shared
 * cancellation source, which the signal handlers and the quit command cancel; its using
 * declarations then dispose the server. Commands act on the newest connection, on the current
 * connections or on the server's handler table.
 */
using System.Runtime.InteropServices;
using MessagePack;

namespace Vantor.Corvale.TestServer;

/// <summary>
/// Runs the test server by hand until SIGINT or SIGTERM (or the <c>quit</c> command); the options and commands are in
/// <see cref="Usage"/>. Every received frame is printed as JSON, the values of "auth" and "login" requests withheld.
/// </summary>
public static class Program
{
    const string Usage = """
        usage: Vantor.Corvale.TestServer [--port N] [--token T] [--script FILE]
        A test game server on 127.0.0.1; runs until SIGINT or SIGTERM (Ctrl+C) or the command quit.
          --port N         the port to listen on (default 5002; 0 picks a free one)
          --token T        the token that "auth" answers with
          --script FILE    runs the commands in FILE first
          --help           shows this text
        Commands, from the script and then from standard input, one a line (values are JSON):
          push NAME JSON, raw JSON, reply CMD JSON, silent CMD, split on|off, badmagic, oversize,
          garbage N, nested DEPTH, closemid, stopread, resume, close, quit
        """;

    public static async Task<int> Main(string[] args)
    {
        int port = 5002;
        string? script = null;
        string? token = null;
        for (int i = 0; i < args.Length; i++)
        {
            // The next argument, or null at the end. A case that uses it advances i, so that the
            // value is not parsed as an option in the next round.
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                // A failed guard has already overwritten port, with 0 for unparsable text, but the
                // default case then ends the program.
                case "--port" when int.TryParse(value, out port) && port is >= 0 and <= 65535: i++; break;
                case "--token" when value != null: token = value; i++; break;
                case "--script" when value != null: script = value; i++; break;
                default:
                    // A known option arrives here only when its value was missing or rejected, so
                    // its message speaks of the value.
                    Console.Error.WriteLine(args[i] switch
                    {
                        "--port" => "--port needs a port number from 0 to 65535",
                        "--token" or "--script" => $"{args[i]} needs a value",
                        _ => $"unknown option {args[i]}",
                    });
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        // Checked before the server starts, so a wrong path ends the program with code 2 instead
        // of only printing an error from the background task.
        if (script != null && !File.Exists(script))
        {
            Console.Error.WriteLine($"no script file {script}");
            return 2;
        }

        using var stopped = new CancellationTokenSource();
        // Signal handlers run on a thread of their own; they only cancel, and the main flow shuts down.
        void Stop(PosixSignalContext context)
        {
            // Suppresses the signal's default action, which would end the process before Main
            // could leave its wait and dispose the server.
            context.Cancel = true;
            stopped.Cancel();
        }
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);

        // Declared last, so it is disposed first: using declarations unwind in reverse order, and
        // the signal handlers stay registered until the server is down.
        using var server = GameTestServer.Start(port);
        if (token != null)
            server.Token = token;
        server.ClientConnected += c => Console.WriteLine("client connected");
        _ = PrintReceived(server);
        Console.WriteLine($"listening on 127.0.0.1:{server.Port}");
        // Not awaited, so Main can return on cancellation even while a console read is still
        // blocked.
        _ = RunCommands(server, script, stopped);
        try
        {
            await Task.Delay(Timeout.Infinite, stopped.Token);
        }
        catch (OperationCanceledException)
        {
        }
        Console.WriteLine("stopped");
        return 0;
    }

    // Standard input at its end (started in the background, under nohup, from a closed pipe) ends the commands, not the server.
    static async Task RunCommands(GameTestServer server, string? script, CancellationTokenSource stopped)
    {
        try
        {
            if (script != null)
            {
                foreach (var line in File.ReadLines(script))
                {
                    // False means quit. In a script it also keeps standard input from being read
                    // at all.
                    if (!await Run(server, line))
                    {
                        stopped.Cancel();
                        return;
                    }
                }
            }
            // Console.ReadLine blocks, so it runs on a pool thread. Null marks the end of input
            // and leaves the loop.
            while (await Task.Run(Console.ReadLine) is { } input)
            {
                if (!await Run(server, input))
                {
                    stopped.Cancel();
                    return;
                }
            }
            Console.WriteLine("standard input ended; running until SIGINT or SIGTERM");
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"cannot read commands: {e.Message}");
        }
    }

    static async Task PrintReceived(GameTestServer server)
    {
        // Index of the first frame not yet printed. The server's list only grows and keeps its
        // order, so each frame is printed once: with 3 shown and 5 in the snapshot, indexes 3 and
        // 4 follow.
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
        // The payload of a request is read as [cookie, cmd, ...]. For the two withheld commands
        // the method returns before the body is converted to JSON. A frame that cannot be decoded
        // is described by name and size alone.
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

    /// <summary>
    /// Returns false only for quit. Blank lines, lines starting with #, unknown commands and the
    /// parse errors caught below return true, so the caller goes on with the next line.
    /// </summary>
    static async Task<bool> Run(GameTestServer server, string line)
    {
        // Splits into two parts at most, which keeps the spaces inside the argument: "push news
        // [1, 2]" gives "push" and "news [1, 2]".
        var parts = line.Trim().Split(' ', 2, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0 || parts[0].StartsWith('#'))
            return true;
        var rest = parts.Length > 1 ? parts[1] : "";
        // Null until a first client has connected, in which case the commands aimed at one client
        // do nothing.
        var client = server.Latest;
        try
        {
            switch (parts[0])
            {
                case "quit": return false;
                case "push":
                {
                    var pieces = rest.Split(' ', 2);
                    // Without JSON the payload is still one element, a null: "push ping" sends
                    // ["ping", null].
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
                // Here the JSON is the entire envelope, name included.
                case "raw": await server.BroadcastAsync(MessagePackSerializer.ConvertFromJson(rest)); break;
                case "reply":
                {
                    var pieces = rest.Split(' ', 2);
                    // Without a JSON part the index is out of range, which is reported below as a
                    // bad command.
                    var value = new RawMsgPack(MessagePackSerializer.ConvertFromJson(pieces[1]));
                    // Answer looks in this table first, so this also overrides the built-in
                    // replies to "auth" and "login". The value is converted once and reused for
                    // later requests.
                    server.Handlers[pieces[0]] = _ => ServerReply.With(value);
                    break;
                }
                case "silent": server.Handlers[rest] = _ => ServerReply.Silence; break;
                // Changes only the connections that exist now; a later client starts with whole
                // frames. Any word but "on" switches splitting off.
                case "split": foreach (var c in server.Connections) c.SplitFrames = rest == "on"; break;
                case "badmagic": await (client?.SendBadMagicAsync(Envelope.Of("ping")) ?? Task.CompletedTask); break;
                case "oversize": await (client?.SendOversizedLengthAsync() ?? Task.CompletedTask); break;
                // The fixed seed makes the same count send the same bytes again.
                case "garbage": await (client?.SendGarbageAsync(int.Parse(rest), 1) ?? Task.CompletedTask); break;
                // Depth 2 sends a batch holding a batch holding sync_time; depth 0 sends sync_time
                // bare.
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
