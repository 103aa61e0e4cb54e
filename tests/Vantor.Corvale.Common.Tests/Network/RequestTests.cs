/*
 * Checks how pending requests are matched to replies and how they time out, without a connection.
 * CreateRequest registers a request and gives its cookie, Reply feeds the answer through
 * OnMessageProcess, and Requests.Update fires the deadlines that the manual clock has passed.
 * Callbacks write into the shared list heard, so the assertions see which of the two callbacks
 * ran, and in what order. The cookie counter is static, so tests that expect particular cookies
 * set it first.
 */
using Vantor.Corvale.Gameplay;
using Vantor.Corvale.TestServer;

namespace Vantor.Corvale.Common.Tests.Network;

/// <summary>The request life cycle on a manager driven by hand: replies arrive as "reply" messages.</summary>
public sealed class RequestTests : LayerFixture
{
    /// <summary>
    /// Becomes the manager's clock in the constructor, before any request exists, so a deadline
    /// passes only through Advance.
    /// </summary>
    readonly ManualClock clock = new();
    readonly List<string> heard = new();

    public RequestTests()
    {
        Server.Requests.Clock = clock;
    }

    /// <summary>
    /// Registers a request without sending it and returns its cookie. An answer is recorded as
    /// "tag=value", with "null" for a missing value, and a time-out as "tag timeout".
    /// </summary>
    int Typed(string tag) =>
        Server.Requests.CreateRequest<Auth, string>(new Auth(), v => heard.Add($"{tag}={v ?? "null"}"), () => heard.Add($"{tag} timeout")).cookie;

    /// <summary>
    /// With hasValue false the reply has no value element at all, which the manager reports
    /// differently from a value of nil.
    /// </summary>
    void Reply(int cookie, object? value, bool hasValue = true) =>
        Server.OnMessageProcess(Envelope.Reply(cookie, "auth", value, hasValue));

    [Fact]
    public void Cookies_count_up_from_the_last_one_given()
    {
        OnlineServer.RequestManager.sequenceNo = 0;
        Assert.Equal(1, Typed("a"));
        Assert.Equal(2, Typed("b"));
    }

    [Fact]
    public void A_reply_reaches_its_own_request_once_and_unknown_cookies_are_ignored()
    {
        OnlineServer.RequestManager.sequenceNo = 0;
        Typed("1");
        Typed("2");
        Typed("3");
        Reply(2, "two");
        // The first reply took the request off the list, so this second one with the same cookie
        // finds nothing, just like the unknown cookie 7.
        Reply(2, "again");
        Reply(7, "seven");

        Assert.Equal(["2=two"], heard);
        Assert.Equal(2, Server.Requests.PendingCount);
        Reply(3, "three");
        Reply(1, "one");
        Assert.Equal(["2=two", "3=three", "1=one"], heard);
    }

    [Fact]
    public void Cookies_that_wrapped_still_match()
    {
        // The next cookies are int.MaxValue and then, after the overflow, int.MinValue. Matching
        // must therefore not rely on later cookies being larger.
        OnlineServer.RequestManager.sequenceNo = int.MaxValue - 1;
        Assert.Equal(int.MaxValue, Typed("max"));
        Assert.Equal(int.MinValue, Typed("min"));
        Reply(5, "five");
        Reply(int.MinValue, "wrapped");

        Assert.Equal(["min=wrapped"], heard);
    }

    [Theory]
    [InlineData(false, null, "Reply msg auth doesn't contain any return value, but the request need it.")]
    [InlineData(true, null, "Reply msg auth contains a nil value, usually it means an error has occurred on server")]
    [InlineData(true, 42, "Reply msg auth doesn't contain an valid value.")]
    public void A_missing_nil_or_unreadable_value_answers_with_the_default(bool hasValue, object? value, string error)
    {
        // In the three cases the success callback runs with null and an error is logged. The
        // time-out callback stays silent, because an answer did come.
        int cookie = Typed("r");
        Reply(cookie, value, hasValue);

        Assert.Equal(["r=null"], heard);
        Assert.Contains(Recorded.Entries, e => e.Level == LogLevel.Error && e.Message == error);
    }

    [Fact]
    public void A_nil_login_reply_gives_a_failed_result()
    {
        // Nullable, so that a callback that never ran could be told from one that got the default
        // reply, whose Result is false and whose Reason is null.
        Login.Reply? got = null;
        int cookie = Server.Requests.CreateRequest<Login, Login.Reply>(new Login(), r => got = r, () => { }).cookie;
        Server.OnMessageProcess(Envelope.Reply(cookie, "login", null));

        Assert.False(got!.Value.Result);
        Assert.Null(got.Value.Reason);
    }

    [Fact]
    public void Deadlines_are_four_seconds_each_and_only_the_head_is_checked()
    {
        // On a time line from zero, "a" is due at 4 seconds and "b", created at 1, at 5. The first
        // Update runs at 4 and fires only "a", the second at 5 fires "b".
        Typed("a");
        clock.Advance(TimeSpan.FromSeconds(1));
        Typed("b");
        clock.Advance(TimeSpan.FromSeconds(3));
        Server.Requests.Update();
        Assert.Equal(["a timeout"], heard);

        clock.Advance(TimeSpan.FromSeconds(1));
        Server.Requests.Update();
        Assert.Equal(["a timeout", "b timeout"], heard);

        // A late reply after the time-out finds nothing.
        Reply(OnlineServer.RequestManager.sequenceNo, "late");
        Assert.Equal(2, heard.Count);
    }

    [Fact]
    public void An_untyped_head_keeps_a_shorter_request_behind_it_waiting()
    {
        // The untyped request has the longer deadline, over 5 and at most 10 seconds. At 5 the
        // typed one behind it is already past its four seconds, but Update stops at the head,
        // which is not yet due. At 10 both fire, in order of creation.
        Server.Requests.CreateRequest(new Auth(), () => heard.Add("untyped"), () => heard.Add("untyped timeout"));
        Typed("typed");
        clock.Advance(TimeSpan.FromSeconds(5));
        Server.Requests.Update();
        Assert.Empty(heard);

        clock.Advance(TimeSpan.FromSeconds(5));
        Server.Requests.Update();
        Assert.Equal(["untyped timeout", "typed timeout"], heard);
    }

    [Fact]
    public void An_untyped_reply_skips_its_value()
    {
        int cookie = Server.Requests.CreateRequest(new Auth(), () => heard.Add("done"), () => { }).cookie;
        Reply(cookie, new Dictionary<string, object?> { ["x"] = 1 });

        Assert.Equal(["done"], heard);
    }

    [Fact]
    public void A_request_while_not_connected_times_out_at_once_and_sends_nothing()
    {
        // Without a connection the time-out callback runs inside SendRequest, with no Update
        // needed, and nothing stays pending.
        Server.SendRequest<Auth, string>(new Auth(), _ => heard.Add("success"), () => heard.Add("timeout"));

        Assert.Equal(["timeout"], heard);
        Assert.Equal(0, Server.Requests.PendingCount);
    }

    [Fact]
    public void A_type_without_a_wire_name_cannot_be_requested()
    {
        // A string has no message name attribute, so the call throws before anything is
        // registered.
        Assert.Throws<InvalidOperationException>(() =>
            Server.Requests.CreateRequest<string, string>("plain", _ => { }, () => { }));
        Assert.Equal(0, Server.Requests.PendingCount);
    }

    [Fact]
    public void A_success_callback_that_throws_has_still_been_answered_once()
    {
        int calls = 0;
        int cookie = Server.Requests.CreateRequest<Auth, string>(new Auth(),
            _ => { calls++; throw new InvalidOperationException("callback"); }, () => heard.Add("timeout")).cookie;

        // The request is taken off before its callback runs. The exception still reaches the
        // caller, but neither the second reply nor the passed deadline finds anything left to
        // answer.
        Assert.Throws<InvalidOperationException>(() => Reply(cookie, "t"));
        Reply(cookie, "t");
        clock.Advance(TimeSpan.FromSeconds(10));
        Server.Requests.Update();

        Assert.Equal(1, calls);
        Assert.Empty(heard);
    }

    [Fact]
    public void A_reply_with_an_unreadable_cmd_leaves_the_request_to_its_time_out()
    {
        int cookie = Typed("r");

        // The number 5 stands where the command text belongs. Reading fails before the request is
        // taken off, so it stays pending and its time-out callback runs at four seconds.
        Assert.ThrowsAny<Exception>(() => Server.OnMessageProcess(Envelope.Of("reply", Envelope.List(cookie, 5, "v"))));
        clock.Advance(TimeSpan.FromSeconds(4));
        Server.Requests.Update();

        Assert.Equal(["r timeout"], heard);
    }
}
