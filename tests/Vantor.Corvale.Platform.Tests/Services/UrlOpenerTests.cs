using System.Diagnostics;
using Vantor.Corvale.Platform.Tests.Support;

namespace Vantor.Corvale.Platform.Tests.Services;

public sealed class UrlOpenerTests : IDisposable
{
    private readonly List<ProcessStartInfo> started = new();
    private readonly Func<ProcessStartInfo, bool> oldStarter = UrlOpener.Starter;

    public UrlOpenerTests() => UrlOpener.Starter = s => { started.Add(s); return true; };

    public void Dispose() => UrlOpener.Starter = oldStarter;

    [Theory]
    [InlineData("https://example.com/terms?lang=en&v=2#top")]
    [InlineData("http://example.com/privacy")]
    public void An_absolute_web_address_is_handed_over_as_one_argument_without_a_shell(string url)
    {
        Assert.True(UrlOpener.Open(url));

        var start = Assert.Single(started);
        Assert.False(start.UseShellExecute);
        Assert.Equal(new Uri(url).AbsoluteUri, Assert.Single(start.ArgumentList));
        Assert.True(string.IsNullOrEmpty(start.Arguments));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("terms.html")]
    [InlineData("/etc/passwd")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/x")]
    [InlineData("https://example.com/`reboot`")]
    [InlineData("https://example.com/$(id)")]
    [InlineData("https://example.com/a;rm -rf ~")]
    [InlineData("https://example.com/a|b")]
    [InlineData("https://example.com/a b")]
    [InlineData("https://example.com/\"x\"")]
    [InlineData("https://example.com/a\nb")]
    [InlineData("--help")]
    public void Anything_else_is_refused_and_nothing_is_started(string? url)
    {
        using var console = new ConsoleCapture();

        Assert.False(UrlOpener.Open(url));

        Assert.Empty(started);
        Assert.True(console.Has(ConsoleMessageKind.Warning, "Refused"));
    }
}
