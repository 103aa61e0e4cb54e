/*
 * Drives the consent page through its methods, inside a host that the test steps frame by frame.
 * Each test starts the bootstrap, builds the page with one hidden object that is to follow it, and
 * then looks at the stored preference, the active flags and the server's connections. Agreeing
 * must let the bootstrap go on to connect; disagreeing must end the application with nothing
 * stored.
 */
using Vantor.Corvale.Platform;
using Vantor.Corvale.Platform.Scene;
using Vantor.Oxbel.Client;

namespace Vantor.Corvale.Client.Tests;

/// <summary>The consent page: what it stores, shows and hides, and what it tells the bootstrap.</summary>
public sealed class PrivacyAgreementPageTests : ClientFixture
{
    /// <summary>
    /// Set by Page(), so a test must call that before it looks at this object.
    /// </summary>
    private SceneObject? following;

    [Fact]
    public void Agreeing_stores_the_preference_shows_the_content_hides_the_page_and_lets_the_bootstrap_go_on()
    {
        var bootstrap = Start();
        var page = Page();

        page.Agree();
        Host!.Step();

        Assert.Equal(1, new PreferenceStore(Data.Path).GetInt(PrivacyAgreementPage.AgreedPreference));
        Assert.False(page.SceneObject.IsActiveSelf);
        Assert.True(following!.IsActiveSelf);
        Assert.True(Agreed);
        // Connecting takes several frames, so the test steps until it happens and does not expect
        // it right after the click.
        Assert.True(StepUntil(() => Server.Connections.Count > 0), "the bootstrap did not go on to connect");
        Assert.True(StepUntil(() => bootstrap.IsDone));
    }

    [Fact]
    public void A_player_who_agreed_before_never_sees_the_page()
    {
        // The preference has to be there before the page is enabled, as the page is expected to be
        // hidden after the first step.
        Preferences.SetInt(PrivacyAgreementPage.AgreedPreference, 1);
        Start();

        var page = Page();
        Host!.Step();

        Assert.False(page.SceneObject.IsActiveSelf);
        Assert.True(following!.IsActiveSelf);
        Assert.True(Agreed);
    }

    [Fact]
    public void Disagreeing_quits_and_the_next_start_asks_again()
    {
        Start();
        var page = Page();

        page.Disagree();

        Assert.False(Agreed);
        // Fewer frames run than asked for means the application stopped itself.
        Assert.True(Host!.Run(5) < 5, "the application did not quit");
        // The key must be missing altogether, so that the next start asks again.
        Assert.False(new PreferenceStore(Data.Path).HasKey(PrivacyAgreementPage.AgreedPreference));
        Assert.Empty(Server.Connections);
    }

    /// <summary>
    /// The file and javascript cases are well-formed absolute URIs, so being absolute is not
    /// enough: the scheme has to be checked too.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("terms.html")]
    [InlineData("javascript:alert(1)")]
    [InlineData("")]
    public void Only_absolute_web_addresses_are_opened(string url)
    {
        Start();

        Page().OpenUrl(url);

        Assert.Contains(Console.Messages, m => m.Kind == ConsoleMessageKind.Warning && m.Message.Contains("was not opened", StringComparison.Ordinal));
    }

    private PrivacyAgreementPage Page()
    {
        following = new SceneObject("Loading");
        following.SetActive(false);
        var holder = new SceneObject("Consent");
        var page = holder.AddComponent<PrivacyAgreementPage>();
        // Has to be set before the page is enabled below, since a player who agreed earlier gets
        // this content shown without any click.
        page.ShowWhenAgree = [following];

        // Enabled with the frame, as a scene object of the first scene is.
        holder.SetActive(false);
        holder.SetActive(true);
        return page;
    }
}
