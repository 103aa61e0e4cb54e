/*
 * Answers HTTP requests from an in-memory table of paths and bodies. The constructor starts a
 * background accept loop, which hands each connection to its own task; that task reads one
 * request, records its path, replies and closes. Tests register files at any time through
 * concurrent dictionaries. One cancellation token ends both the loop and stalled replies.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vantor.Corvale.TestSupport;

/// <summary>
/// A tiny HTTP/1.1 file server on 127.0.0.1 for update tests. Files can be served whole, or cut off
/// half-way with the connection closed, as a dropped download would be.
/// </summary>
public sealed class LoopbackContentServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentDictionary<string, byte[]> files = new();
    private readonly ConcurrentDictionary<string, Delivery> deliveries = new();
    private readonly Task loop;

    public LoopbackContentServer()
    {
        // Port 0 lets the system pick a free port, which can be read only once the listener has
        // started.
        listener.Start();
        BaseAddress = new Uri("http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port + "/content/");
        loop = Task.Run(AcceptLoopAsync);
    }

    public Uri BaseAddress { get; }

    public ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>How a file is sent.</summary>
    public enum Delivery
    {
        Whole,

        /// <summary>Half the body, then the connection closes.</summary>
        CutOff,

        /// <summary>Half the body, then nothing until the server stops.</summary>
        Stall,
    }

    public void Serve(string path, byte[] bytes, Delivery delivery = Delivery.Whole)
    {
        // Keys carry the /content/ prefix because they are matched against the whole request path;
        // serving "a.bin" answers /content/a.bin.
        files["/content/" + path] = bytes;
        deliveries["/content/" + path] = delivery;
    }

    public void Dispose()
    {
        // Cancelling comes before stopping, because the accept loop takes an
        // InvalidOperationException as a normal end only when the token is already cancelled.
        stop.Cancel();
        listener.Stop();
        loop.Wait(TimeSpan.FromSeconds(5));
    }

    private async Task AcceptLoopAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            // A server disposed before its loop first accepts finds the listener stopped: "not listening".
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException
                || (e is InvalidOperationException && stop.IsCancellationRequested))
            {
                return;
            }

            // Not awaited, so a stalled reply doesn't keep other clients from being accepted.
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var reader = new StreamReader(stream, Encoding.ASCII, false, 1024, leaveOpen: true);
                var requestLine = await reader.ReadLineAsync() ?? "";
                // Skips the request headers up to the blank line; a null at the end of the stream
                // ends the loop too.
                while (!string.IsNullOrEmpty(await reader.ReadLineAsync()))
                {
                }

                var path = Uri.UnescapeDataString(requestLine.Split(' ')[1]);
                // Recorded before the lookup, so requests answered with 404 show up as well.
                Requests.Enqueue(path);
                if (!files.TryGetValue(path, out var body))
                {
                    await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"));
                    return;
                }

                // Announces the full length even when only half is sent, which is how a client can
                // tell the body is short: of 10 bytes, 5 arrive.
                var header = "HTTP/1.1 200 OK\r\nContent-Length: " + body.Length + "\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(header));
                var delivery = deliveries[path];
                var length = delivery == Delivery.Whole ? body.Length : body.Length / 2;
                await stream.WriteAsync(body.AsMemory(0, length));
                await stream.FlushAsync();
                if (delivery == Delivery.Stall)
                {
                    // Holds the connection open until disposal cancels the token; the catch below
                    // swallows that and the using closes the client.
                    await Task.Delay(Timeout.Infinite, stop.Token);
                }
            }
            catch (Exception e) when (e is IOException or OperationCanceledException)
            {
            }
        }
    }
}
