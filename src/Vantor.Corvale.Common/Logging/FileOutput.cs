/*
 * Queues formatted log lines in memory and lets one background thread per base path write them to
 * disk. Get creates and starts an output under the table lock; Output formats on the calling
 * thread, and Enqueue adds the line under the cache lock and signals the writer. WriterLoop sweeps
 * old files, opens its file once, then drains the queue on each wake-up until Close asks it to
 * stop. The cache lock guards both the queue and the accepting flag.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Vantor.Corvale.Common;

/// <summary>
/// Writes log entries to "{base}_{pid}_{MM_dd_HH}.txt". Callers only format and queue; a background writer
/// thread batches the queued lines into one write and one flush.
/// </summary>
public sealed class FileOutput : ILogOutput
{
    private const string BANNER_FORMAT = "============================ [{0:MMM/dd/yyyy HH:mm:ss}] ============================";
    private const string LINE_FORMAT = "{0:HH:mm:ss.fff} [{1}] {2,-6}: {3}";
    /// <summary>
    /// Argument 4, the context, is printed before argument 3, the message. Category "Net" is padded
    /// to six characters; longer names are not cut.
    /// </summary>
    private const string CONTEXT_LINE_FORMAT = "{0:HH:mm:ss.fff} [{1}]{2,-6}|{4,-8}: {3}";
    private const string FILE_NAME_FORMAT = "{0}_{1}_{2:MM_dd_HH}.txt";
    private const int WAKE_MS = 1000;
    private const int CLOSE_WAIT_MS = 1000;
    private static readonly TimeSpan maxAge = TimeSpan.FromHours(168);
    private static readonly Encoding utf8NoBom = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    private static readonly Dictionary<string, FileOutput> allFileOutputs = new();

    private readonly string basePath;
    private readonly Queue<string> cache = new();
    /// <summary>
    /// Several signals may merge into one wake-up, which loses nothing because each wake-up drains
    /// the whole queue.
    /// </summary>
    private readonly AutoResetEvent writerEvent = new(true);
    private Thread? writeThread;

    // Set under the cache lock: after Close, or once the writer died, lines are dropped instead of queued.
    private bool accepting = true;
    private volatile bool stopRequested;

    /// <summary>
    /// The banner is queued before the thread starts, so it is the first line written.
    /// </summary>
    private FileOutput(string basePath)
    {
        this.basePath = basePath;
        Enqueue(string.Format(CultureInfo.InvariantCulture, BANNER_FORMAT, DateTime.Now));
    }

    /// <summary>The path of the file the writer opened, once it has.</summary>
    public string? FilePath { get; private set; }

    public static IReadOnlyDictionary<string, FileOutput> AllFileOutputs
    {
        get
        {
            lock (allFileOutputs)
            {
                return new Dictionary<string, FileOutput>(allFileOutputs);
            }
        }
    }

    /// <summary>The one output for this base path (a path without extension), created and started on first use.</summary>
    public static FileOutput Get(string filepathWithoutExt)
    {
        ArgumentException.ThrowIfNullOrEmpty(filepathWithoutExt);
        // Held through Start, so two callers asking for the same path cannot create two writers,
        // and no caller receives an output without its thread.
        lock (allFileOutputs)
        {
            if (allFileOutputs.TryGetValue(filepathWithoutExt, out var existing))
            {
                return existing;
            }

            var output = new FileOutput(filepathWithoutExt);
            allFileOutputs.Add(filepathWithoutExt, output);
            output.Start();
            return output;
        }
    }

    public void Output(LogLevel level, string category, object? context, string message)
    {
        // A context that is not a string is ignored and the line takes the shorter format.
        var contextText = context as string;
        // Levels numbered up to Error get a stack trace. It must be captured here, since the
        // writer thread has a different stack.
        if (level <= LogLevel.Error)
        {
            // Skip this frame and the log facade's own.
            message = message + Environment.NewLine + new StackTrace(2, true).ToString().TrimEnd();
        }

        var now = DateTime.Now;
        var letter = Log.ToBrieflyString(level);
        var line = string.IsNullOrEmpty(contextText)
            ? string.Format(CultureInfo.InvariantCulture, LINE_FORMAT, now, letter, category, message)
            : string.Format(CultureInfo.InvariantCulture, CONTEXT_LINE_FORMAT, now, letter, category, message, contextText);
        Enqueue(line);
    }

    /// <summary>Writes and flushes what is already queued (waiting about a second at most), then stops.</summary>
    public void Close()
    {
        Thread? thread;
        lock (cache)
        {
            // Refusing new lines before stopRequested is set means that every accepted line is
            // already queued when the writer sees the stop, so its last drain gets them all.
            accepting = false;
            thread = writeThread;
            writeThread = null;
        }

        stopRequested = true;
        writerEvent.Set();
        // A second Close finds no thread to wait for, and the writer thread must not join itself.
        if (thread is not null && thread != Thread.CurrentThread)
        {
            thread.Join(CLOSE_WAIT_MS);
        }
    }

    private void Enqueue(string line)
    {
        lock (cache)
        {
            if (!accepting)
            {
                return;
            }

            cache.Enqueue(line);
        }

        writerEvent.Set();
    }

    private void Start()
    {
        writeThread = new Thread(WriterLoop)
        {
            IsBackground = true, // the process may exit without Log.Stop
            Name = "FileOutput " + Path.GetFileName(basePath),
        };
        writeThread.Start();
    }

    // Writer thread: the only place that touches the file.
    private void WriterLoop()
    {
        var batch = new List<string>();
        StreamWriter? writer = null;
        try
        {
            SweepOldFiles();
            // The name is formed once, so the hour in it is that of opening and the file does not
            // change as hours pass.
            var name = string.Format(CultureInfo.InvariantCulture, FILE_NAME_FORMAT, basePath, Environment.ProcessId, DateTime.Now);
            var directory = Path.GetDirectoryName(Path.GetFullPath(name));
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }

            // Append keeps what a file of the same name already holds; the share mode lets others
            // read it while it is being written.
            writer = new StreamWriter(new FileStream(name, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), utf8NoBom);
            FilePath = name;
            while (true)
            {
                // Read before the drain, never after it: a stop noticed only after draining could
                // end the loop with lines still queued.
                var stopping = stopRequested;
                if (!stopping)
                {
                    // The timeout only bounds the wait; a signal from Enqueue or Close ends it
                    // sooner.
                    writerEvent.WaitOne(WAKE_MS);
                    stopping = stopRequested;
                }

                // Lines are moved out under the lock and written outside it, so logging threads do
                // not wait for the disk.
                lock (cache)
                {
                    while (cache.Count > 0)
                    {
                        batch.Add(cache.Dequeue());
                    }
                }

                if (batch.Count > 0)
                {
                    foreach (var line in batch)
                    {
                        writer.WriteLine(line);
                    }

                    batch.Clear();
                    writer.Flush();
                }

                if (stopping)
                {
                    return;
                }
            }
        }
        catch (Exception e)
        {
            try { System.Console.Error.WriteLine("log file " + basePath + " stopped: " + e.Message); } catch (IOException) { }
        }
        finally
        {
            // Runs on failure as well: with no writer left, an accepting queue would grow without
            // end.
            lock (cache)
            {
                accepting = false;
                cache.Clear();
            }

            try { writer?.Dispose(); } catch (IOException) { }
        }
    }

    /// <summary>
    /// For base path "logs/game" this deletes files in logs matching "game_*.txt" whose last write
    /// is over 168 hours old, whatever process id they carry.
    /// </summary>
    private void SweepOldFiles()
    {
        try
        {
            var full = Path.GetFullPath(basePath);
            var directory = Path.GetDirectoryName(full);
            if (directory is null || !Directory.Exists(directory))
            {
                return;
            }

            var prefix = Path.GetFileName(full) + "_";
            var cutoff = DateTime.UtcNow - maxAge;
            foreach (var file in Directory.EnumerateFiles(directory, prefix + "*.txt"))
            {
                try
                {
                    var fileName = Path.GetFileName(file);
                    // Pattern matching may ignore case, depending on the platform; the ordinal
                    // checks demand the exact prefix and extension before anything is deleted.
                    if (fileName.StartsWith(prefix, StringComparison.Ordinal)
                        && fileName.EndsWith(".txt", StringComparison.Ordinal)
                        && File.GetLastWriteTimeUtc(file) < cutoff)
                    {
                        File.Delete(file);
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Left alone; the sweep goes on.
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // The sweep never fails the writer.
        }
    }
}
