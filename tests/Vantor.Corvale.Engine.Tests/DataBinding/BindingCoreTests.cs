/*
 * Checks the life of a single binding: it resolves its path when enabled, subscribes to the
 * database, pushes values to its targets and unsubscribes when disabled or destroyed. Most tests
 * set up an inactive root with a context at Hero, add bindings with recorders as targets, activate
 * the root and then write to or delete from the database. The order of the recorded values shows
 * when a push happened. Further tests cover failing targets, pooled subscriptions and loading
 * bindings from a template file.
 */
using Vantor.Corvale.Common;
using Vantor.Corvale.Engine.DataBinding;
using Vantor.Corvale.Platform;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI;
using static Vantor.Corvale.Engine.DataBinding.BindingContext;

namespace Vantor.Corvale.Engine.Tests.DataBinding;

public sealed class BindingCoreTests : BindingTest
{
    /// <summary>
    /// Two bindings watch the same path and differ only in the default. With 5 stored, both get
    /// just 5 and the default is not sent first; with nothing stored, one hears nothing and the
    /// other gets -1.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "5" })]
    [InlineData(false, new string[0])]
    public void Subscribing_calls_back_once_with_the_value_or_once_with_the_default_for_a_missing_path(bool valuePresent, string[] expected)
    {
        if (valuePresent)
        {
            Db.Set<long>(["Hero", "hp"], 5);
        }

        var root = InactiveRoot();
        Context(root, Mode.Absolute, "Hero");
        var shown = new Recorder();
        var withDefault = new Recorder();
        Bind<LongBinding>(root, "hp", shown);
        var defaulted = Bind<LongBinding>(root, "hp", withDefault);
        // The default has to be set before activation, because the first push happens when the
        // binding is enabled.
        defaulted.UseDefaultValue = true;
        defaulted.DefaultValue = -1;

        root.SetActive(true);

        Assert.Equal(expected, shown.Values);
        Assert.Equal(valuePresent ? ["5"] : ["-1"], withDefault.Values);
    }

    [Fact]
    public void Equal_values_are_not_pushed_again_and_a_deletion_pushes_the_default()
    {
        var root = InactiveRoot();
        Context(root, Mode.Absolute, "Hero");
        var shown = new Recorder();
        var b = Bind<LongBinding>(root, "hp", shown);
        b.UseDefaultValue = true;
        b.DefaultValue = 0;
        root.SetActive(true);

        Db.Set<long>(["Hero", "hp"], 3);
        Db.Set<long>(["Hero", "hp"], 3);
        Db.Set<long>(["Hero", "hp"], 4);
        Db.Delete(["Hero", "hp"]);

        // The first 0 is the default on activation, the second write of 3 is swallowed as equal,
        // and the last 0 is the default after the deletion.
        Assert.Equal(["0", "3", "4", "0"], shown.Values);
    }

    /// <summary>
    /// With neither a path text nor a context above there is nothing to subscribe to, so even the
    /// enabled default is not pushed.
    /// </summary>
    [Fact]
    public void A_binding_without_any_path_warns_with_its_class_and_object_and_hears_nothing()
    {
        var root = InactiveRoot();
        var shown = new Recorder();
        Bind<LongBinding>(Obj("Label", root), null, shown).UseDefaultValue = true;

        root.SetActive(true);

        Assert.Contains("没有给绑定组件 LongBinding 设置绑定路径 Root/Label", Console.Of(ConsoleMessageKind.Warning));
        Assert.Empty(shown.Values);
    }

    [Fact]
    public void Disabling_and_enabling_a_binding_delivers_the_current_value_again()
    {
        Db.Set<long>(["Hero", "hp"], 8);
        var root = InactiveRoot();
        Context(root, Mode.Absolute, "Hero");
        var shown = new Recorder();
        var b = Bind<LongBinding>(root, "hp", shown);
        root.SetActive(true);

        b.Enabled = false;
        // This write falls in the disabled time and is not delivered then; enabling reads the
        // current value, so 9 appears exactly once.
        Db.Set<long>(["Hero", "hp"], 9);
        b.Enabled = true;

        Assert.Equal(["8", "9"], shown.Values);
    }

    [Fact]
    public void A_binding_unsubscribes_where_it_subscribed_even_after_its_context_changed_path()
    {
        var root = InactiveRoot();
        var context = Context(root, Mode.Absolute, "A");
        var shown = new Recorder();
        var b = Bind<LongBinding>(root, "hp", shown);
        root.SetActive(true);

        // The path moves without a rebind, while the binding is subscribed.
        context.pathNodes[0] = new PathNode(-1, "B");
        context.UpdateOverridePathNodes();
        // The binding subscribed at A.hp, but its context now resolves to B. It has to leave the
        // place where it subscribed, or the next write to A would still reach it.
        b.Enabled = false;
        Db.Set<long>(["A", "hp"], 1);
        // Enabling resolves the path anew, so from here on the binding listens at B.hp.
        b.Enabled = true;
        Db.Set<long>(["B", "hp"], 2);
        b.SceneObject.Destroy();
        // A step lets the destruction take effect; after it, writes to the old and the new path
        // must both go unheard.
        Host.Step();
        Db.Set<long>(["A", "hp"], 3);
        Db.Set<long>(["B", "hp"], 4);

        Assert.Equal(["2"], shown.Values);
        Assert.DoesNotContain(Logged.Entries, e => e.Message.StartsWith("取消订阅节点", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_target_is_logged_and_stops_neither_its_siblings_nor_the_publication()
    {
        var root = InactiveRoot();
        Context(root, Mode.Absolute, "Hero");
        var first = new Recorder();
        var second = new Recorder();
        var label = root.AddComponent<TextLabel>();
        // The three failing targets sit between two recorders: one throws, one names a component
        // that cannot act as a target, and one names none. The last recorder gets its value only
        // if all three failures are contained.
        Bind<LongBinding>(root, "hp", first, new Thrower(), new BindingTargetComponent { Component = label }, new BindingTargetComponent(), second);
        // A second binding on the same path shows that the failures do not end the delivery to
        // other subscribers either.
        var other = new Recorder();
        Bind<LongBinding>(root, "hp", other);
        root.SetActive(true);

        Db.Set<long>(["Hero", "hp"], 6);

        Assert.Equal(["6"], first.Values);
        Assert.Equal(["6"], second.Values);
        Assert.Equal(["6"], other.Values);
        Assert.Contains(Logged.Entries, e => e.Message.Contains("broken target", StringComparison.Ordinal));
        Assert.Contains(Logged.Entries, e => e.Message.Contains(nameof(InvalidCastException), StringComparison.Ordinal));
        Assert.Contains("Binding target component is missing; the value is dropped", Errors);
    }

    [Fact]
    public void A_chained_binding_whose_target_list_is_authored_as_nothing_warns_and_its_source_goes_on()
    {
        var root = InactiveRoot();
        Context(root, Mode.Absolute, "Hero");
        var format = root.AddComponent<IntFormat>();
        format.formatString = "0";
        // A template can set the list to null explicitly, so the chained binding has to cope with
        // null and not just with an empty list.
        format.Targets = null!;
        var other = new Recorder();
        Bind<LongBinding>(root, "hp", new BindingTargetComponent { Component = format }, other);
        root.SetActive(true);

        Db.Set<long>(["Hero", "hp"], 6);
        // Deactivation takes the binding through its stop path with the null list as well; the
        // last assertion covers both directions.
        root.SetActive(false);

        Assert.Equal(["6"], other.Values);
        Assert.Contains(Logged.Entries, e => e.Level == LogLevel.Warning && e.Message == "Binding IntFormat on Root has no target list and shows nothing");
        Assert.DoesNotContain(Logged.Entries, e => e.Category == "Except");
    }

    [Fact]
    public void An_existence_binding_hears_only_flips_and_is_told_the_path_is_gone_when_it_stops()
    {
        var root = InactiveRoot();
        Context(root, Mode.Absolute, "Hero");
        var shown = new Recorder();
        var b = Bind<ExistsBinding18>(root, "hp", shown);
        root.SetActive(true);

        Db.Set<long>(["Hero", "hp"], 1);
        Db.Set<long>(["Hero", "hp"], 2);
        b.Enabled = false;
        b.Enabled = true;
        Db.Delete(["Hero", "hp"]);

        // In order: missing on activation, true on the first write, false when disabled, true when
        // enabled again, false after the deletion. The write of 2 adds nothing because the path
        // already existed.
        Assert.Equal(["false", "true", "false", "true", "false"], shown.Values);
    }

    /// <summary>
    /// The values arrive one after the other. After a = 3 alone nothing may be pushed; only b = 4
    /// completes the pair and gives a single 7.
    /// </summary>
    [Theory]
    [InlineData(true, true, new[] { "7" })]
    [InlineData(true, false, new string[0])]
    [InlineData(false, false, new string[0])]
    public void A_two_path_binding_pushes_only_with_both_values(bool first, bool second, string[] expected)
    {
        var root = InactiveRoot();
        Context(root, Mode.Absolute, "Hero");
        var shown = new Recorder();
        var sum = root.AddComponent<SumBinding>();
        sum.PathDatum = new DBasePathDatum { Datum = [new DBasePathData("a"), new DBasePathData("b")] };
        sum.Targets = [shown];
        root.SetActive(true);

        if (first)
        {
            Db.Set<long>(["Hero", "a"], 3);
        }

        if (second)
        {
            Db.Set<long>(["Hero", "b"], 4);
        }

        Assert.Equal(expected, shown.Values);
    }

    [Fact]
    public void A_pooled_subscription_keeps_nothing_of_its_earlier_binding()
    {
        var root = InactiveRoot();
        Context(root, Mode.Absolute, "Hero");
        var shown = new Recorder();
        Bind<LongBinding>(root, "old", shown);
        root.SetActive(true);
        // Destroying the owner ends its subscription, which can then be handed out again by
        // Obtain.
        root.Destroy();
        Host.Step();

        var again = DBaseSubscriber<long>.Obtain(new LongBinding(), new DBasePathData("new"));

        Assert.Equal("new", again.RawString);
        Assert.False(again.IsSubscribed);
        // A write to the earlier path must not reach the old recorder, which would happen if the
        // reused object had kept its binding or its subscription.
        Db.Set<long>(["Hero", "old"], 1);
        Assert.Empty(shown.Values);
        again.Retain();
    }

    [Fact]
    public void Bindings_and_targets_load_from_a_template_file_by_their_field_names()
    {
        // The template mixes UI and engine types, so both registrations must fill the same
        // registry before parsing.
        var types = EngineSceneTypes.Register(UIRegistration.RegisterSceneTypes(new Platform.Serialization.SceneTypeRegistry()));
        var template = Platform.Serialization.SceneFile.ParseTemplate("""
            { "root": { "name": "Card",
                "components": [ { "type": "BindingContext", "fields": { "bindingMode": "Absolute", "pathNodes": [ { "Name": "Heroes" }, { "Index": 2 } ] } } ],
                "children": [ { "name": "Name", "transform": { "kind": "RectTransform" },
                  "components": [
                    { "type": "TextLabel", "id": "label" },
                    { "type": "StringTextBinding", "fields": {
                        "PathDatum": { "Datum": [ { "RawString": "name" } ] },
                        "UseDefaultValue": true, "DefaultValue": "?",
                        "Targets": [ { "$type": "TextStringTarget", "targetGO": { "go": "Name" } } ] } } ] } ] } }
            """, "card.json", new Platform.Serialization.SceneLoadContext(types));
        var card = template.Clone(null);
        var label = card.GetChild(0).GetComponent<TextLabel>()!;
        // The clone is active at once and Heroes.2.name holds no value yet, so the label shows the
        // authored default.
        Assert.Equal("?", label.Text);

        Db.Set<object>(["Heroes", "2", "name"], "Mira");

        Assert.Equal("Mira", label.Text);
        // The first node is authored with a name only; its index must then be -1, the mark for no
        // index, and not 0, which is a real list position.
        Assert.Equal(-1, card.GetComponent<BindingContext>()!.pathNodes[0].Index);
    }
}
