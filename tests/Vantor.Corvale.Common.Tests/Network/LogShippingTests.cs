/*
 * Checks how OnlineOutput ships log entries to the server. Entries passed to Output wait in a
 * queue until an error or exception causes a send, which happens while the main loop is pumped.
 * Tests connect the fixture's session, log under one category and wait until Shipped finds the
 * expected entries among the messages the server received.
 */
using MessagePack;
using Vantor.Corvale.Gameplay;

namespace Vantor.Corvale.Common.Tests.Network;

public sealed class LogShippingTests : SessionFixture
{
    const string Category = "ship-test";
    readonly OnlineOutput output = new();

    /// <summary>
    /// Decodes the server's list afresh on each call, so Until can poll it. The category filter
    /// leaves out entries that other code logs over the same connection.
    /// </summary>
    List<ClientLogEntry> Shipped() => Server.Received
        .Where(m => m.Name == "client_log_entry")
        .Select(m => MessagePackSerializer.Deserialize<ClientLogEntry>(m.Payload))
        .Where(e => e.Category == Category)
        .ToList();

    void Connect()
    {
        Session.Setup();
        Until(() => Session.IsAuthenticated, "the connection");
    }

    [Fact]
    public void An_error_ships_the_last_twenty_entries_and_itself_in_order()
    {
        Connect();
        // The warnings take numbers 0 to 24 and the error 25. The twenty before the error are 5 to
        // 24, so 21 entries arrive and the first is "w5".
        for (int i = 0; i < 25; i++)
            output.Output(LogLevel.Warning, Category, null, "w" + i);
        output.Output(LogLevel.Error, Category, null, "the error");
        Until(() => Shipped().Count == 21, "21 entries");

        var shipped = Shipped();
        Assert.Equal(Enumerable.Range(5, 21), shipped.Select(e => e.SeqNo));
        Assert.Equal("w5", shipped[0].Message);
        Assert.Equal((LogLevel.Error, "the error"), (shipped[^1].Level, shipped[^1].Message));
        Assert.InRange(shipped[^1].Time, (int)(DateTime.Now - DateTime.UnixEpoch).TotalSeconds - 60, int.MaxValue);
    }

    [Fact]
    public void The_first_error_goes_alone_and_a_second_error_sends_only_itself()
    {
        Connect();
        output.Output(LogLevel.Exception, Category, null, "first");
        output.Output(LogLevel.Info, Category, null, "info");
        // Gives the first error time to go out. The second then brings along only "info", logged
        // since, and does not send "first" again.
        MainLoop.Pump(3);
        output.Output(LogLevel.Error, Category, null, "second");
        Until(() => Shipped().Count == 3, "three entries");

        Assert.Equal([(0, "first"), (1, "info"), (2, "second")], Shipped().Select(e => (e.SeqNo, e.Message)));
    }

    [Fact]
    public void Info_alone_sends_nothing_and_an_outage_drops_the_queue()
    {
        output.Output(LogLevel.Info, Category, null, "quiet");
        output.Output(LogLevel.Error, Category, null, "lost");
        // These frames run before there is a connection, and the queue is emptied all the same, so
        // neither "quiet" nor "lost" goes out with the later error.
        MainLoop.Pump(3);
        Connect();
        output.Output(LogLevel.Error, Category, null, "seen");
        Until(() => Shipped().Count == 1, "the second error");

        Assert.Equal("seen", Assert.Single(Shipped()).Message);
    }

    [Fact]
    public void Errors_logged_on_other_threads_are_sent_from_the_main_thread_in_order()
    {
        Connect();
        var writers = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            // Each thread logs 50 entries, every fifth an error, while the main thread waits in
            // Join and does not pump.
            for (int i = 0; i < 50; i++)
                output.Output(i % 5 == 0 ? LogLevel.Error : LogLevel.Warning, Category, null, $"{t}:{i}");
        })).ToList();
        writers.ForEach(w => w.Start());
        Assert.All(writers, w => Assert.True(w.Join(TimeSpan.FromSeconds(5))));
        output.Output(LogLevel.Error, Category, null, "last");
        Until(() => Shipped().LastOrDefault().Message == "last", "the last error");

        var numbers = Shipped().Select(e => e.SeqNo).ToList();
        // Gaps are allowed, since older entries may be dropped; the numbers only have to rise
        // without a repeat.
        Assert.Equal(numbers.OrderBy(n => n), numbers);
        Assert.Equal(numbers.Distinct().Count(), numbers.Count);
    }
}
