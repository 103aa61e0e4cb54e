/*
 * Tests targets that pass a value on instead of displaying it: events chosen by number or boolean,
 * a general action, and variables of a localised text. Values arrive through a
 * `BindingTargetComponent` holder or by calling the target itself, and listeners collect what
 * comes out. The choice of `UpdateValue` overload matters throughout, since int, long, bool and
 * string are told apart.
 */
using Vantor.Corvale.Engine.DataBinding;
using Vantor.Corvale.Platform.Events;
using Vantor.Corvale.Platform.Localization;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.Tests.DataBinding;

public sealed class RelayTargetTests : BindingTest
{
    /// <summary>
    /// Both 1L &lt;&lt; 32 and `long.MinValue` have 0 in their low 32 bits, and (1L &lt;&lt; 32) +
    /// 1 has 1. Cutting the value to an int would therefore raise case 0 or 1 where nothing may be
    /// raised.
    /// </summary>
    [Theory]
    [InlineData(-1L, "")]
    [InlineData(0L, "0")]
    [InlineData(1L, "1")]
    [InlineData(2L, "")]
    [InlineData(1L << 32, "")]
    [InlineData((1L << 32) + 1, "")]
    [InlineData(long.MinValue, "")]
    public void A_switch_raises_only_the_case_its_whole_value_names(long value, string raised)
    {
        var relay = new SceneObject("Switch").AddComponent<SwitchValueEvent>();
        var heard = new List<int>();
        for (var i = 0; i < 2; i++)
        {
            // A for loop has one variable for all its closures; without this copy both listeners
            // would report 2.
            var index = i;
            var e = new EngineEvent();
            e.AddListener(() => heard.Add(index));
            relay.Cases.Add(e);
        }

        new BindingTargetComponent { Component = relay }.UpdateValue(value);
        if (value is >= int.MinValue and <= int.MaxValue)
        {
            new BindingTargetComponent { Component = relay }.UpdateValue((int)value);
        }

        // The values that name a case also fit an int, so they are heard twice: once from the long
        // push and once from the int push.
        var expected = raised.Length == 0 ? [] : new[] { int.Parse(raised), int.Parse(raised) };
        Assert.Equal(expected, heard);
    }

    [Fact]
    public void An_action_target_keeps_32_and_64_bit_integers_apart()
    {
        var relay = new SceneObject("Action").AddComponent<ActionTarget>();
        var heard = new List<object?>();
        relay.onValueChanged.AddListener(heard.Add);
        var holder = new BindingTargetComponent { Component = relay };

        holder.UpdateValue(5);
        holder.UpdateValue(5L);
        holder.UpdateValue(true);
        holder.UpdateValue("x");

        // The listener receives boxed objects, so the runtime type shows whether 5 was widened on
        // the way.
        Assert.Equal([typeof(int), typeof(long), typeof(bool), typeof(string)], heard.Select(h => h!.GetType()));
    }

    [Fact]
    public void A_boolean_relay_raises_for_every_value_repeats_included()
    {
        // Repeats must come through because a listener may count on being told again, not just on
        // a change.
        var relay = new SceneObject("Bool").AddComponent<BoolValueEvent>();
        var heard = new List<string>();
        relay.OnTrue.AddListener(() => heard.Add("on"));
        relay.OnFalse.AddListener(() => heard.Add("off"));

        relay.UpdateValue(true);
        relay.UpdateValue(true);
        relay.UpdateValue(false);

        Assert.Equal(["on", "on", "off"], heard);
    }

    [Fact]
    public void A_localised_variable_takes_the_kind_of_the_latest_value_and_refreshes_the_text()
    {
        var o = new SceneObject("Label");
        var text = o.AddComponent<LocalizeStringEvent>();
        var shown = new List<string>();
        text.StringReference.StringChanged += shown.Add;
        var target = new LocalizedStringVariableTarget { targetGO = o, VariableName = "n" };

        target.UpdateValue(3L);
        Assert.True(text.IsVariableOfKind<LongVariable>("n"));
        target.UpdateValue("three");

        // The string takes the place of the long under the same name, so one variable remains, and
        // the two updates refresh the text once apiece.
        Assert.Equal(1, text.StringReference.Count);
        Assert.True(text.TryGetVariable("n", out var variable));
        Assert.Equal("three", Assert.IsType<StringVariable>(variable).Value);
        Assert.Equal(2, shown.Count);
    }

    [Fact]
    public void A_localised_target_without_its_component_logs_and_does_nothing()
    {
        // The first target has an object that lacks the localisation component, the second has no
        // object at all. Each logs one error and neither throws.
        var target = new LocalizedStringVariableTarget { targetGO = new SceneObject("Plain"), VariableName = "n" };
        target.UpdateValue(1);
        new LocalizedStringEntryTarget().UpdateValue("key");

        Assert.Equal(2, Errors.Count());
    }
}
