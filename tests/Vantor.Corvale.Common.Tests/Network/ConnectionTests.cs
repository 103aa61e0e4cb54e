/*
 * Runs a NetworkConnection against a test server on loopback, and host lookups through DNS,
 * checking which callbacks arrive and on which thread. A connection test starts an operation, then
 * pumps the main loop until the awaited entries are in the events list, which the three listeners
 * fill. Waiting must go through PumpUntil, because the listeners run in passes of that loop and
 * blocking the thread would hold them back.
 */
using Vantor.Corvale.Common.Tests.Core;
using Vantor.Corvale.Network;
using Vantor.Corvale.TestServer;

namespace Vantor.Corvale.Common.Tests.Network;

/// <summary>One connection and host-name resolution against loopback; listeners run on the main thread.</summary>
public sealed class ConnectionTests : IDisposable
{
    readonly LogScope scope = new();
    readonly RecordingOutput log = new();
    readonly GameTestServer server = GameTestServer.Start();
    readonly NetworkConnection connection = new("connection-test");
    /// <summary>
    /// The thread that builds the test counts as the main thread; the thread recorded with each
    /// event is compared with it.
    /// </summary>
    readonly int mainThread = Environment.CurrentManagedThreadId;
    readonly List<(string Event, int Thread)> events = new();

    public ConnectionTests()
    {
        MainLoop.EnsureStarted();
        Log.AddOutput(log);
        connection.Init();
        connection.OnOpen += _ => events.Add(("open", Environment.CurrentManagedThreadId));
        // The error name itself is stored as the event, so a failure shows up in sequence with
        // "open" and "message".
        connection.OnError += name => events.Add((name, Environment.CurrentManagedThreadId));
        connection.OnMessage += _ => events.Add(("message", Environment.CurrentManagedThreadId));
    }

    public void Dispose()
    {
        connection.Close(1000, "No reason");
        server.Dispose();
        scope.Dispose();
    }

    [Fact]
    public void A_second_connect_while_connecting_starts_nothing()
    {
        // The started and processed lines counted below are read from the log, so the category is
        // set to let Info through.
        Log.SetCategoryLevel("Network", LogLevel.Info);
        connection.ConnectServer("127.0.0.1", server.Port);
        connection.ConnectServer("127.0.0.1", server.Port);
        Assert.True(MainLoop.PumpUntil(() => events.Count > 0));

        Assert.Single(log.Entries, e => e.Message.EndsWith("], started", StringComparison.Ordinal));
        Assert.Single(log.Entries, e => e.Message.EndsWith("], processed", StringComparison.Ordinal));
        // One connection on the server shows that the second call was dropped and not queued for
        // later.
        Assert.Single(server.Connections);
    }

    [Fact]
    public void A_peer_that_closes_is_a_reset_seen_on_the_main_thread()
    {
        connection.ConnectServer("127.0.0.1", server.Port);
        // The client's open event and the server's Latest may come in either order, and both are
        // needed before the push.
        Assert.True(MainLoop.PumpUntil(() => server.Latest != null && events.Count > 0));
        _ = server.Latest!.PushAsync("hello");
        // The message must be in before the server closes, or the close could overtake it and
        // change the order checked below.
        Assert.True(MainLoop.PumpUntil(() => events.Count == 2));
        server.Latest.Close();
        Assert.True(MainLoop.PumpUntil(() => events.Count == 3));

        Assert.Equal(["open", "message", "ConnectionReset"], events.Select(e => e.Event));
        Assert.All(events, e => Assert.Equal(mainThread, e.Thread));
        Assert.Equal(NetworkConnection.ConnectionState.None, connection.State);
    }

    [Fact]
    public void More_than_the_receive_buffer_holds_waits_for_the_pass_and_loses_nothing()
    {
        connection.ConnectServer("127.0.0.1", server.Port);
        Assert.True(MainLoop.PumpUntil(() => server.Latest != null && events.Count > 0));
        var body = Envelope.Of("big", new string('x', 250_000));
        // 24 bodies of 250,000 characters make 6,000,000, more than the 4,194,304 bytes of 4 MiB.
        // The sends are not awaited, since they may be unable to finish until the client reads
        // again.
        var pushes = Task.WhenAll(Enumerable.Range(0, 24).Select(_ => server.Latest!.SendBodyAsync(body)));
        // No pass runs meanwhile: the socket side must hold reading once 4 MiB wait in the buffer.
        Thread.Sleep(1000);
        Assert.True(MainLoop.PumpUntil(() => events.Count(e => e.Event == "message") == 24, 10_000));

        // A full buffer must only pause reading; an error event here would mean that it broke the
        // connection.
        Assert.DoesNotContain(events, e => e.Event is not ("open" or "message"));
        Assert.True(MainLoop.PumpUntil(() => pushes.IsCompleted));
    }

    [Fact]
    public void A_refused_connection_reports_its_socket_error()
    {
        // Relies on nothing listening on port 1 of the loopback address.
        connection.ConnectServer("127.0.0.1", 1);
        Assert.True(MainLoop.PumpUntil(() => events.Count > 0));

        Assert.Equal("ConnectionRefused", events[0].Event);
    }

    [Fact]
    public void A_connect_that_outlasts_its_deadline_reports_a_time_out()
    {
        // A zero deadline has passed as soon as the connect begins, so it times out even though
        // the server is listening.
        connection.ConnectTimeout = TimeSpan.Zero;
        connection.ConnectServer("127.0.0.1", server.Port);
        Assert.True(MainLoop.PumpUntil(() => events.Count > 0));

        Assert.Equal("TimedOut", events[0].Event);
        Assert.Equal(mainThread, events[0].Thread);
    }

    [Fact]
    public void A_literal_address_is_delivered_before_resolve_returns()
    {
        string? seen = null;
        DNS.ResolveHost("::1", () => seen = DNS.LastResolvedIPAdress?.ToString());

        // The loop is not pumped in between, so this holds only if the callback ran inside
        // ResolveHost.
        Assert.Equal("::1", seen);
    }

    [Fact]
    public void Looked_up_names_are_delivered_on_the_main_thread_each_with_its_own_result()
    {
        var seen = new List<(string Host, string? Address, int Thread)>();
        // LastResolvedIPAdress is one static property for all lookups, so each callback reads it
        // during its own call; read after the wait, it could show only one result.
        DNS.ResolveHost("localhost", () => seen.Add(("localhost", DNS.LastResolvedIPAdress?.ToString(), Environment.CurrentManagedThreadId)));
        // A name that cannot be resolved still calls back, with a null address; without that call
        // the count would never reach 2.
        DNS.ResolveHost("no such host name!", () => seen.Add(("bad", DNS.LastResolvedIPAdress?.ToString(), Environment.CurrentManagedThreadId)));
        Assert.True(MainLoop.PumpUntil(() => seen.Count == 2, 10_000));

        // Results are picked by host because the two lookups may finish in either order.
        Assert.NotNull(seen.Single(s => s.Host == "localhost").Address);
        Assert.Null(seen.Single(s => s.Host == "bad").Address);
        Assert.All(seen, s => Assert.Equal(mainThread, s.Thread));
    }
}
