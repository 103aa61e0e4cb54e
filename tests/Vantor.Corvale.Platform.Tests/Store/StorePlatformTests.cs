using Vantor.Corvale.Platform.Store;
using Vantor.Corvale.Platform.Tests.Services;
using Vantor.Corvale.Platform.Tests.Support;

namespace Vantor.Corvale.Platform.Tests.Store;

public sealed class StorePlatformTests
{
    private const string Token = "s3cr3tT0kenABCDEFGHIJKLMNOPQRSTUVWXYZ0123";
    private const string ClientId = "abcdefghij01234567";

    [Theory]
    [InlineData(ScriptedLoginOutcome.Success, true, null, false)]
    [InlineData(ScriptedLoginOutcome.Cancel, false, StoreError.CancelledCode, true)]
    [InlineData(ScriptedLoginOutcome.Error, false, 40001, false)]
    public async Task The_scripted_platform_gives_each_login_outcome(ScriptedLoginOutcome outcome, bool succeeded, int? code, bool cancelled)
    {
        var store = new ScriptedStorePlatform { NextLogin = outcome };

        var result = await store.LoginAsync();

        Assert.Equal(succeeded, result.Succeeded);
        Assert.Equal(code, result.Error?.Code);
        Assert.Equal(cancelled, result.Error?.IsCancelled ?? false);
        Assert.Equal(succeeded ? store.LoginUser : null, store.CurrentUser);
        Assert.Equal(["Login " + outcome], store.Calls);
    }

    [Theory]
    [InlineData(ScriptedStorePlatform.PlayAllowedCode, "")]
    [InlineData(1001, "play time refused")]
    public void The_scripted_play_time_check_answers_with_its_code(int code, string message)
    {
        var store = new ScriptedStorePlatform { PlayTimeCode = code };
        var answers = new List<(int, string)>();

        store.PlayTime.Initialize("game", hideSwitchAccount: true, (c, m) => answers.Add((c, m)));
        store.PlayTime.Start("user-object-1", isPlatformUser: true);
        store.PlayTime.LeaveGame();
        store.PlayTime.Exit();

        Assert.Equal([(code, message)], answers);
        Assert.Equal(["PlayTime.Initialize game True", "PlayTime.Start user-object-1 True", "PlayTime.LeaveGame", "PlayTime.Exit"], store.Calls);
    }

    [Fact]
    public async Task The_desktop_has_no_account_and_never_shows_the_settings_values()
    {
        var settings = new StoreSettings { ClientId = ClientId, ClientToken = Token, ServerAddress = "https://store.example.com" };
        var store = new DesktopStorePlatform();
        var answers = 0;
        using var console = new ConsoleCapture();

        Assert.False(store.Initialize(settings));
        Assert.Null(store.CurrentUser);
        var login = await store.LoginAsync();
        store.PlayTime.Initialize(ClientId, true, (_, _) => answers++);

        Assert.False(login.Succeeded);
        Assert.Null(login.Error);
        Assert.Equal(0, answers);
        Assert.DoesNotContain(Token, console.Written + settings);
        Assert.DoesNotContain(ClientId, console.Written + settings);
    }

    [Fact]
    public void Settings_come_from_a_settings_resource_and_have_no_built_in_values()
    {
        using var folder = new TempFolder();
        var oldRoot = EngineResources.Root;
        EngineResources.Root = folder.Path;
        try
        {
            folder.Write("Settings/Store.toml", $"ClientId = \"{ClientId}\"\nClientToken = \"{Token}\"\nServerAddress = \"https://store.example.com\"\nRegion = \"China\"\n");

            var settings = EngineResources.Load<StoreSettings>("Settings/Store")!;

            Assert.True(settings.IsComplete);
            Assert.Equal(Token, settings.ClientToken);
            Assert.False(new StoreSettings().IsComplete);
            Assert.Equal("", new StoreSettings().ClientToken);
        }
        finally
        {
            EngineResources.Root = oldRoot;
        }
    }
}
