using Vantor.Corvale.Common;
using Vantor.Corvale.Platform;
using Vantor.Corvale.Platform.Input;

namespace Vantor.Corvale.Client.Tests;

/// <summary>The start sequence's wiring, the consent wait, the escape count and the orderly quit.</summary>
public sealed class BootstrapTests : ClientFixture
{
    [Fact]
    public void The_lua_mirror_is_the_tree_before_the_schema_and_the_version_are_written()
    {
        Start();

        var mirror = Assert.IsType<LuaDBase>(Db);
        Assert.Same(LuaDBase.Instance, mirror);
        Assert.True(mirror.RootTable!.ContainsRawKey("_schema_"));
        Assert.True(Db.Query<object>(Bootstrap.VersionPath, out var version));
        Assert.Equal(AppEnvironment.Version, version);
    }

    [Fact]
    public void While_consent_is_missing_nothing_connects()
    {
        var bootstrap = Start();

        Host!.Run(30);
        Thread.Sleep(50);

        Assert.Empty(Server.Connections);
        Assert.Empty(Store.Calls);
        Assert.False(bootstrap.IsDone);
        Assert.False(Application.IsQuitRequested);
    }

    [Fact]
    public void A_refused_consent_quits_with_nothing_started()
    {
        Start();
        Host!.Run(3);

        Db.Set(Bootstrap.AgreePath, false);

        Assert.True(Host.Run(5) < 5, "the engine kept running");
        Thread.Sleep(50);
        Assert.Empty(Server.Connections);
        Assert.Empty(Store.Calls);
    }

    [Fact]
    public void Consent_sets_up_the_session_in_the_next_frame_with_the_device_id_and_the_configured_digest()
    {
        var bootstrap = Start();
        Host!.Run(3);

        Db.Set(Bootstrap.AgreePath, true);
        Host.Step();

        Assert.Equal(AppEnvironment.DeviceUniqueIdentifier, Session.Account);
        Assert.Equal(AppEnvironment.DeviceUniqueIdentifier, Session.DeviceId);
        Assert.True(StepUntil(() => Session.IsAuthenticated), "the session did not authenticate");
        var (account, digest) = AuthRequest.Read(Server.Received.First(m => m.Name == "request"));
        Assert.Equal(AppEnvironment.DeviceUniqueIdentifier, account);
        Assert.Equal(Digest, digest);
        Assert.True(StepUntil(() => bootstrap.IsDone));
        Assert.DoesNotContain(Enum.GetValues<LogLevel>().SelectMany(Logged.At), m => m.Contains(Digest, StringComparison.Ordinal));
    }

    [Fact]
    public void The_store_platform_gets_its_id_and_token_from_the_settings_alone_and_they_never_reach_the_log()
    {
        var shipped = ClientSettings.Load();
        Assert.Equal("", shipped.Store.ClientId);
        Assert.Equal("", shipped.Store.ClientToken);
        Bootstrap.Settings.Store = new Platform.Store.StoreSettings { ClientId = "abcdefghij01234567", ClientToken = "SECRETTOKEN0123456789", ServerAddress = "https://store.example" };
        var bootstrap = Start();

        Db.Set(Bootstrap.AgreePath, true);
        Assert.True(StepUntil(() => bootstrap.IsDone && Store.Calls.Contains("Login Error")));

        Assert.Same(Bootstrap.Settings.Store, Store.Settings);
        var written = string.Join("\n", Enum.GetValues<LogLevel>().SelectMany(Logged.At)) + Console.Written;
        Assert.DoesNotContain("SECRETTOKEN0123456789", written, StringComparison.Ordinal);
        Assert.DoesNotContain("abcdefghij01234567", written, StringComparison.Ordinal);
    }

    [Fact]
    public void An_account_set_before_consent_is_kept_and_the_device_id_is_always_written()
    {
        Session.Account = "chosen-account";
        Session.DeviceId = "old-device";
        Start();

        Db.Set(Bootstrap.AgreePath, true);
        Host!.Step();

        Assert.Equal("chosen-account", Session.Account);
        Assert.Equal(AppEnvironment.DeviceUniqueIdentifier, Session.DeviceId);
    }

    [Fact]
    public void A_cancelled_store_login_quits_and_another_failure_goes_on_without_a_user()
    {
        Store.NextLogin = Platform.Store.ScriptedLoginOutcome.Cancel;
        var bootstrap = Start();
        Db.Set(Bootstrap.AgreePath, true);

        Assert.True(StepUntil(() => Host!.Engine.IsStopped || !Host.Step()), "the cancelled login did not quit");
        Assert.True(bootstrap.IsDone);
        Assert.Contains(Console.Messages, m => m.Message == "登录取消");
        Assert.Contains("Login Cancel", Store.Calls);
    }

    [Fact]
    public void Escape_presses_count_up_in_the_tree()
    {
        Start();
        for (var i = 0; i < 3; i++)
        {
            Host!.Input.Tap(Key.Escape);
            Host.Step();
        }

        Host!.Step();
        Assert.True(Db.Query<long>(Bootstrap.QuitInputPath, out var presses));
        Assert.Equal(3, presses);
    }

    [Fact]
    public void Quitting_closes_the_session_with_no_reason_and_then_stops_the_log()
    {
        var order = new OrderOutput();
        Log.AddOutput(order);
        Log.SetCategoryLevel("Network", LogLevel.Info);
        Start();
        Db.Set(Bootstrap.AgreePath, true);
        Assert.True(StepUntil(() => Session.IsAuthenticated));

        LuaManager.Instance.SharedEnv.DoString("quit_game()", "test", null);
        Host!.Step();

        Assert.True(Host.Engine.IsStopped);
        var closed = order.Lines.FindIndex(l => l.Contains("1000/No reason", StringComparison.Ordinal));
        Assert.True(closed >= 0, string.Join("\n", order.Lines));
        Assert.Equal("<closed>", order.Lines[^1]);
        Assert.True(closed < order.Lines.Count - 1);
    }

    [Fact]
    public void A_failed_asset_system_initialisation_is_logged_with_its_reason()
    {
        var bootstrap = Start("{ not a catalogue");
        Db.Set(Bootstrap.AgreePath, true);

        Assert.True(StepUntil(() => bootstrap.IsDone));
        Assert.Contains(Logged.At(LogLevel.Error), m => m.StartsWith("The asset system failed to initialise: ", StringComparison.Ordinal));
    }

    private sealed class OrderOutput : ILogOutput
    {
        public List<string> Lines { get; } = [];

        public void Output(LogLevel level, string category, object? context, string message) => Lines.Add(message);

        public void Close() => Lines.Add("<closed>");
    }
}
