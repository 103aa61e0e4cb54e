/*
 * Reads the command line in one pass into an options object that Program then lays over the loaded
 * settings. An option with a value matches its case only when that value is usable, so missing and
 * malformed values both fall through to the default branch, which picks the message. The first
 * problem ends parsing with null, and the options read so far are dropped.
 */
using System.Globalization;

namespace Vantor.Corvale.Client;

/// <summary>The client's command line.</summary>
public sealed class ClientOptions
{
    public const string Usage = """
        usage: Vantor.Corvale.Client [--server <host:port>] [--data-dir <folder>] [--locale <culture>]
                                     [--screenshot <file.png>] [--frames <n>] [--headless]
        Runs the game in a window. Without a configured game server it starts the sample server in-process.
          --server <host:port>     the game server to use instead of the settings' (and of the embedded one)
          --data-dir <folder>      the folder for data that survives restarts (preferences, device id, log)
          --locale <culture>       the locale to show, e.g. en or zh-CN (default: the system's)
          --screenshot <file.png>  saves a frame as a PNG (the last of --frames, else the 30th) and quits
          --frames <n>             quits after n frames
          --headless               runs without a window (nothing is drawn)
          --help                   shows this text
        """;

    public bool Help { get; private set; }

    public string? ServerHost { get; private set; }

    /// <summary>
    /// Has a meaning only when ServerHost is not null; otherwise it stays 0.
    /// </summary>
    public int ServerPort { get; private set; }

    public string? DataDirectory { get; private set; }

    public string? Locale { get; private set; }

    public string? ScreenshotPath { get; private set; }

    public int? Frames { get; private set; }

    public bool Headless { get; private set; }

    /// <summary>The options, or null with <paramref name="problem"/> saying what is wrong.</summary>
    public static ClientOptions? Parse(IReadOnlyList<string> args, out string? problem)
    {
        var options = new ClientOptions();
        problem = null;
        for (var i = 0; i < args.Count; i++)
        {
            var value = i + 1 < args.Count ? args[i + 1] : null;
            switch (args[i])
            {
                case "--help" or "-h":
                    // Parsing goes on after this, so "--help --bogus" reports the unexpected
                    // argument instead of showing the help.
                    options.Help = true;
                    break;
                case "--headless":
                    options.Headless = true;
                    break;
                case "--server" when value is not null && TryParseServer(value, out var host, out var port):
                    (options.ServerHost, options.ServerPort) = (host, port);
                    // Steps over the value just used; otherwise the next round would read it as an
                    // option and refuse it.
                    i++;
                    break;
                case "--data-dir" when !string.IsNullOrWhiteSpace(value):
                    // Made absolute at once, so a relative path is tied to the working folder at
                    // start-up.
                    options.DataDirectory = Path.GetFullPath(value);
                    i++;
                    break;
                case "--locale" when !string.IsNullOrWhiteSpace(value):
                    options.Locale = value;
                    i++;
                    break;
                case "--screenshot" when !string.IsNullOrWhiteSpace(value):
                    options.ScreenshotPath = Path.GetFullPath(value);
                    i++;
                    break;
                // NumberStyles.None accepts digits only, so "+5", "-1" and " 5" fail, and "0"
                // fails the range test. A missing value is null, which TryParse also refuses.
                case "--frames" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames >= 1:
                    options.Frames = frames;
                    i++;
                    break;
                default:
                    // A known option gets here only because its guard failed, so its message
                    // speaks of the value: "--frames 0" reports that a whole number of 1 or more
                    // is expected.
                    problem = args[i] switch
                    {
                        "--server" => "--server expects <host:port> with a port from 1 to 65535",
                        "--frames" => "--frames expects a whole number of 1 or more",
                        "--data-dir" or "--locale" or "--screenshot" => args[i] + " needs a value",
                        _ => "unexpected argument \"" + args[i] + "\"",
                    };
                    return null;
            }
        }

        return options;
    }

    /// <summary>Takes "host:port"; false for anything else.</summary>
    public static bool TryParseServer(string text, out string host, out int port)
    {
        // Splitting at the last colon leaves earlier ones in the host: "[::1]:7000" gives "[::1]"
        // and 7000. For ":7000" the colon is at 0, so the host is empty and the text is refused.
        var colon = text.LastIndexOf(':');
        host = colon > 0 ? text[..colon] : "";
        if (colon <= 0 || !int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535)
        {
            // Needed because a missing colon skips TryParse and leaves port unassigned; it also
            // wipes an out-of-range number. The host may still hold text after a failure, so
            // callers must go by the result.
            port = 0;
            return false;
        }

        return true;
    }
}
