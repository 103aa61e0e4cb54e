/*
 * Follows the session through its whole cycle: Setup connects and authenticates, the token allows
 * the login that Startup asked for, and a successful login raises GetReady. Losing the connection
 * raises GetPending and starts the cycle again. Tests steer it by replacing the server's reply
 * handlers, closing connections or moving a manual clock, then pump frames until the state they
 * expect appears. Checks that something does not happen pump a few extra frames first, to give it
 * the chance.
 */
using MessagePack;
using Vantor.Corvale.Gameplay;
using Vantor.Corvale.TestServer;

namespace Vantor.Corvale.Common.Tests.Network;

public sealed class SessionTests : SessionFixture
{
    [Fact]
    public void Setup_authenticates_and_startup_logs_in_with_the_token()
    {
        int readies = 0;
        Session.GetReady += () => readies++;
        Ready();

        var auth = MessagePackSerializer.Deserialize<Auth>(Requests("auth").Single().Command);
        Assert.Equal(("player-1", Digest), (auth.Account, auth.PasswordDigest));
        var login = MessagePackSerializer.Deserialize<Login>(Requests("login").Single().Command);
        Assert.Equal(("player-1", "player-1", "1.0", "device-1", "test-token"),
            (login.Ld.Account, login.Ld.AccountId, login.Ld.Version, login.Ld.DeviceId, login.Ld.Token));
        Assert.True(Session.IsAuthenticated);
        Assert.Equal(1, readies);

        // The session is already ready, so a handler added now is called during the subscription
        // itself, with no frame pumped.
        Session.GetReady += () => readies++;
        Assert.Equal(2, readies);
    }

    [Fact]
    public void Account_digest_and_token_never_reach_the_log()
    {
        // Opens the log filter, so that a secret printed at this level would be recorded and not
        // merely filtered out.
        Log.SetFilterLevel(LogLevel.Print, null);
        Ready();

        Assert.DoesNotContain(Recorded.Entries, e => e.Message.Contains(Digest) || e.Message.Contains("test-token") || e.Message.Contains("player-1"));
        // The server's own printout is held to the same rule. The check for "auth" makes sure that
        // the message carrying the digest really is among the lines.
        var printed = Server.Received.Select(Program.Describe).ToList();
        Assert.Contains(printed, line => line.Contains("\"auth\""));
        Assert.DoesNotContain(printed, line => line.Contains(Digest) || line.Contains("test-token") || line.Contains("player-1"));
    }

    [Fact]
    public void Startup_before_the_connection_opens_logs_in_once_the_token_arrives()
    {
        // Nothing is connected yet, so the wish to log in is only remembered. It is carried out
        // once, after Setup has brought the token.
        Session.Startup();
        MainLoop.Pump(3);
        Assert.Equal(0, Received("request"));

        Session.Setup();
        Until(() => Session.IsReady, "ready");
        Assert.Single(Requests("login"));
    }

    [Fact]
    public void Setup_twice_sends_one_authentication()
    {
        Session.Setup();
        Session.Setup();
        Until(() => Session.IsAuthenticated, "a token");
        // Extra frames give a second authentication time to show up before the count is checked.
        MainLoop.Pump(20);

        Assert.Single(Requests("auth"));
    }

    [Fact]
    public void A_refused_login_leaves_one_tip_closes_and_authenticates_anew()
    {
        var tips = new List<string>();
        TipManager.OnTip((code, _, id) => tips.Add(code + "@" + id), _ => true);
        Server.LoginResult = false;
        Server.LoginReason = "banned";
        Server.LoginData = "until tomorrow";
        Session.Setup();
        Session.Startup();
        // The server refuses each login, so the cycle repeats and may already have gone further
        // than two rounds. Hence the "at least" here and the look at the first tip only.
        Until(() => Server.Connections.Count >= 2 && Requests("auth").Count() >= 2, "a second authentication");

        Assert.Equal("login_failed@0", tips[0]);
        Assert.Equal("banned", Get<object>("Tip", "0", "Reason"));
        Assert.Equal("until tomorrow", Get<object>("Tip", "0", "Data"));
        Assert.True(Server.Connections[0].IsClosed);
        Assert.False(Session.IsReady);
    }

    [Fact]
    public void Losing_the_connection_when_ready_is_pending_once_then_ready_again()
    {
        int readies = 0, pendings = 0;
        Session.GetReady += () => readies++;
        Session.GetPending += () => pendings++;
        Ready();

        Server.Latest!.Close();
        Until(() => !Session.IsAuthenticated, "the close to be seen");
        Assert.Equal(1, pendings);
        Until(() => Session.IsReady, "ready again");

        // Still one after the reconnect: authenticating and logging in again does not raise
        // GetPending a second time.
        Assert.Equal(1, pendings);
        Assert.Equal(2, Server.Connections.Count);
        Assert.True(Session.IsAuthenticated);
    }

    [Theory]
    [InlineData("nil")]
    [InlineData("empty")]
    [InlineData("number")]
    [InlineData("no value")]
    public void An_auth_reply_without_a_usable_token_is_a_failure_that_is_retried(string kind)
    {
        int asked = 0;
        // The first request gets the unusable answer and later ones a good token, so a count of
        // exactly two means one failure and one retry. The counter is interlocked because handlers
        // need not run on the test thread.
        Server.Handlers["auth"] = _ => Interlocked.Increment(ref asked) > 1 ? ServerReply.With("good") : kind switch
        {
            "nil" => ServerReply.With(null),
            "empty" => ServerReply.With(""),
            "number" => ServerReply.With(5),
            _ => ServerReply.WithoutValue,
        };
        Session.Setup();
        Until(() => Session.IsAuthenticated, "a token after a retry");

        Assert.Equal(2, asked);
    }

    [Fact]
    public void An_authentication_that_cannot_be_sent_is_logged_retried_and_spares_the_frame()
    {
        int later = 0;
        Action after = () => later++;
        // A plain object cannot be serialized as a request, so each attempt throws while sending.
        Session.SetAuthData(new object());
        Session.Setup();
        // Counts the frames. Three or more show that the failing send did not stop the other
        // handlers of the update, and two logged exceptions show that it was tried again.
        ThreadManager.Instance.RegisterUpdateOnMain(after);
        try
        {
            Until(() => OnlineServer.Game.Connected, "the connection");
            MainLoop.Pump(3);

            Assert.True(later >= 3);
            Assert.True(Recorded.Entries.Count(e => e.Level == LogLevel.Exception && e.Message.Contains("could not be sent")) >= 2);
        }
        finally
        {
            // The thread manager is shared by the whole process, so the handler would otherwise
            // outlive this test.
            ThreadManager.Instance.UnregisterUpdateFromMain(after);
        }
    }

    [Fact]
    public void After_shutdown_a_pending_request_never_reconnects()
    {
        var clock = new ManualClock();
        OnlineServer.Game.Requests.Clock = clock;
        // No answer ever comes, so the request is still pending at the shutdown. Moving the clock
        // 10 seconds then passes its deadline, which must not open a second connection.
        Server.Handlers["auth"] = _ => ServerReply.Silence;
        Session.Setup();
        Until(() => Requests("auth").Any(), "the authentication request");

        Session.Shutdown();
        clock.Advance(TimeSpan.FromSeconds(10));
        MainLoop.Pump(20);

        Assert.Single(Server.Connections);
        Assert.False(OnlineServer.Game.Connected);
    }

    [Fact]
    public void A_time_out_of_a_request_from_an_earlier_connection_changes_nothing()
    {
        var clock = new ManualClock();
        OnlineServer.Game.Requests.Clock = clock;
        var logins = new List<ServerRequest>();
        Server.Handlers["login"] = request =>
        {
            // The list is filled by the server's handler and read by the test thread, so both
            // sides take the lock.
            lock (logins)
                logins.Add(request);
            return ServerReply.Silence;
        };
        int Logins()
        {
            lock (logins)
                return logins.Count;
        }
        Session.Setup();
        Session.Startup();
        Until(() => Logins() == 1, "the first login");

        // The first login, sent at 0, is due at 4 seconds. The second is sent at 3 and due at 7.
        // The later step to 4.5 passes only the first deadline, and a third login would mean that
        // the old time-out had disturbed the new connection.
        clock.Advance(TimeSpan.FromSeconds(3));
        Server.Latest!.Close();
        Until(() => Logins() == 2, "the login on the second connection");
        // The first login's deadline passes while the second one is still on its way.
        clock.Advance(TimeSpan.FromSeconds(1.5));
        MainLoop.Pump(10);
        Assert.Equal(2, Logins());

        var second = logins[1];
        // The handler stayed silent, so the answer is sent by hand, on the second connection and
        // with the second cookie, to show that this login is still awaited.
        _ = second.Connection.SendBodyAsync(Envelope.Reply(second.Cookie, "login", Envelope.List(true, "", "")));
        Until(() => Session.IsReady, "ready");
    }

    [Fact]
    public void Retries_back_off_exponentially_up_to_the_cap()
    {
        var clock = new ManualClock();
        OnlineServer.Game.Requests.Clock = clock;
        Session.Settings.RetryDelayMin = TimeSpan.FromSeconds(1);
        Session.Settings.RetryDelayMax = TimeSpan.FromSeconds(2);
        Session.SetOnlineServer("127.0.0.1", 1);
        // Attempts counts log lines, so the Network category has to let its Info messages through.
        Log.SetCategoryLevel("Network", LogLevel.Info);
        int Attempts() => Recorded.Entries.Count(e => e.Message.EndsWith("], started", StringComparison.Ordinal));
        int errors = 0;
        Action counted = () => errors++;
        OnlineServer.Game.OnError += counted;
        try
        {
            // Each attempt is refused; the next one may come only after the wait that its failure set.
            void Refused(int attempt) => Until(() => Attempts() == attempt && errors == attempt, $"attempt {attempt} to be refused");

            Session.Setup();
            // The clock has not moved, so the second attempt follows the first without a wait.
            // After that the waits are 1 second, then 2 (1.5 is too early, another 0.5 is enough),
            // then 2 again, where doubling without the cap would give 4.
            Refused(2);
            MainLoop.Pump(30);
            Assert.Equal(2, Attempts());

            clock.Advance(TimeSpan.FromSeconds(1));
            Refused(3);
            clock.Advance(TimeSpan.FromSeconds(1.5));
            MainLoop.Pump(30);
            Assert.Equal(3, Attempts());
            clock.Advance(TimeSpan.FromSeconds(0.5));
            Refused(4);
            clock.Advance(TimeSpan.FromSeconds(2));
            Refused(5);
        }
        finally
        {
            // OnlineServer.Game outlives the test, so the counter has to be taken off again.
            OnlineServer.Game.OnError -= counted;
        }
    }

    [Fact]
    public void Login_ok_and_sync_time_pushes_land_in_the_tree()
    {
        Ready();
        _ = Server.Latest!.PushAsync("login_ok", Envelope.List("rid-7", "s1"));
        _ = Server.Latest!.PushAsync("sync_time", Envelope.List(1.5));
        // The time is pushed last, so its arrival means that login_ok has been handled too. The
        // 1.5 seconds are stored as 1500 milliseconds.
        Until(() => Has<long>("System", "SyncTimeServer"), "the time");

        Assert.Equal(1500L, Get<long>("System", "SyncTimeServer"));
        Assert.Equal("rid-7", Get<object>("System", "user_rid"));
        Assert.Equal("s1", Get<object>("System", "ServerId"));
        Assert.True(Get<bool>("System", "LoginOk"));
    }
}
