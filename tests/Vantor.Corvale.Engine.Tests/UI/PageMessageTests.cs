/*
 * Drives the page messages from a pushed body to the state the page manager ends up in, and
 * separately pins the bytes those messages are read from. The push tests connect first, send their
 * messages without awaiting them, then step frames until the last push has taken effect and only
 * then look at pages and log. The wire tests need no connection: they call the MessagePack
 * serializer directly with the engine's own resolver.
 */
using MessagePack;
using Vantor.Corvale.Engine.UI.Extension;
using Vantor.Corvale.Gameplay;
using Vantor.Corvale.TestServer;
using Mode = Vantor.Corvale.Engine.UI.Extension.UIPage.OverlayMode;

namespace Vantor.Corvale.Engine.Tests.UI;

/// <summary>"open_page" and "set_page_name" pushed by the test game server over loopback.</summary>
public sealed class PageMessageTests : PageMessageTest
{
    [Fact]
    public void Pushed_messages_sync_the_clock_override_a_page_name_and_open_it_on_a_panel()
    {
        Connect();

        _ = Server.Latest!.PushAsync("sync_time", Envelope.List(100.0));
        // The rename has to go before the open. No template is catalogued as "Shop", so the open
        // can only succeed once "Shop" leads to "ShopRaw".
        _ = Server.Latest.PushAsync("set_page_name", Envelope.List("Shop", "ShopRaw"));
        _ = Server.Latest.PushAsync("open_page", Envelope.List("Shop", "Items"));
        Assert.True(StepUntil(() => Pages.GetPage("Shop") is { SceneObject.IsActiveInHierarchy: true }), "the page did not open");

        // The page is still looked up by the requested name, while its own name is the raw one.
        var page = Pages.GetPage("Shop")!;
        Assert.Equal("ShopRaw", page.Name);
        Assert.Equal("Items", page.FocusPanel?.Name);
        Assert.Null(page.CurrentContent);
        // The clock step is static state, which the base class removes on disposal so that it does
        // not reach the next test.
        Assert.True(Vantor.Corvale.Engine.SyncServerTime.HasStep);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Each row is a message name, its fields and the start of the expected log text. Null and
    /// empty names share one refusal, an uncatalogued name fails as a load, and a field of the
    /// wrong type fails while the message is being read.
    /// </summary>
    public static TheoryData<string, object?[], string> BadPushes => new()
    {
        { "open_page", [null], "Open of a page without a name is dropped" },
        { "open_page", [""], "Open of a page without a name is dropped" },
        { "set_page_name", [null, "Bag"], "A page name override without a page name is dropped" },
        { "open_page", ["Missing", "Main"], "加载 page Missing 失败 ！" },
        { "open_page", [7, "Main"], "Message OpenPage could not be read and was dropped" },
        { "set_page_name", [new Dictionary<string, object?> { ["a"] = 1 }], "Message SetPageName could not be read and was dropped" },

        // Page names are catalogue keys only: the template's own file path, or a walk out of the folder, names nothing.
        { "open_page", ["pages/ShopRaw.json"], "加载 page pages/ShopRaw.json 失败 ！" },
        { "open_page", ["../content/pages/ShopRaw.json"], "加载 page ../content/pages/ShopRaw.json 失败 ！" },
    };

    [Theory]
    [MemberData(nameof(BadPushes))]
    public void A_push_without_a_usable_page_name_is_logged_and_dropped(string name, object?[] fields, string logged)
    {
        Connect();

        _ = Server.Latest!.PushAsync(name, Envelope.List(fields));
        // A dropped push leaves no page to wait for, so a good one follows it. The arrival of
        // "Bag" also shows that the connection still handles messages after the refusal.
        _ = Server.Latest.PushAsync("open_page", Envelope.List("Bag"));
        Assert.True(StepUntil(() => Pages.GetPage("Bag") is not null), "the next push did not arrive");

        Assert.Contains(Logged.Entries, e => e.Message.StartsWith(logged, StringComparison.Ordinal));
        // Exactly "Bag" means that the bad push added nothing to the list of open pages.
        Assert.Equal("Bag", Listed());
        Assert.DoesNotContain(Logged.Entries, e => e.Category == "Except");
    }

    /// <summary>
    /// A missing second field reads as null, and an extra third element, here 7, is skipped.
    /// </summary>
    public static TheoryData<object?, string?, string?> WireForms => new()
    {
        { Envelope.List("Shop", "Items"), "Shop", "Items" },
        { Envelope.List("Shop"), "Shop", null },
        { Envelope.List("Shop", "Items", 7), "Shop", "Items" },
    };

    [Theory]
    [MemberData(nameof(WireForms))]
    public void Both_messages_read_an_array_of_two_strings_and_accept_shorter_and_longer_ones(object? value, string? first, string? second)
    {
        var bytes = Envelope.Value(value);

        // The same bytes go through both types, since each maps position 0 to the page name and
        // position 1 to its second string.
        var open = MessagePackSerializer.Deserialize<OpenPage>(bytes, MessageResolvers.Create(null, EngineMessages.Resolver));
        var rename = MessagePackSerializer.Deserialize<SetPageName>(bytes, MessageResolvers.Create(null, EngineMessages.Resolver));

        Assert.Equal((first, second), (open.PageName, open.PanelName));
        Assert.Equal((first, second), (rename.PageName, rename.RawPageName));
    }

    [Fact]
    public void The_wire_form_is_an_array_of_the_fields_and_nil_is_refused()
    {
        var options = MessageResolvers.Create(null, EngineMessages.Resolver);
        var written = MessagePackSerializer.Serialize(new OpenPage { PageName = "Bag", PanelName = null }, options);

        // A null field is written as nil and not left off, so the array keeps both its elements.
        Assert.Equal(Envelope.Value(Envelope.List("Bag", null)), written);
        // The serializer wraps what a formatter throws, so the refusal text is on the inner
        // exception.
        var e = Assert.Throws<MessagePackSerializationException>(() => MessagePackSerializer.Deserialize<SetPageName>(Envelope.Value(null), options));
        Assert.Equal("typecode is null, struct not supported", e.InnerException?.Message);
    }
}
