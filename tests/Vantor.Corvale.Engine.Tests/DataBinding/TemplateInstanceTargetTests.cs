/*
 * Checks a target that fills a slot object with an instance of the template named by a key. The
 * constructor adds two small templates to the content and points the target at an empty slot. The
 * tests send keys, step the host until the asynchronous load shows up as a child of the slot, and
 * compare the instance count to catch duplicates and leaks.
 */
using Vantor.Corvale.Engine.DataBinding;
using Vantor.Corvale.Engine.Tests.Support;
using Vantor.Corvale.Platform;
using Vantor.Corvale.Platform.Assets;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.Tests.DataBinding;

public sealed class TemplateInstanceTargetTests : ContentTest
{
    private readonly SceneObject slot;
    private readonly TemplateInstanceTarget target;

    public TemplateInstanceTargetTests()
    {
        Content
            .Add("badge", SceneTemplates.TypeName, "ui/badge.json", Template("Badge"), ["ui"])
            .Add("medal", SceneTemplates.TypeName, "ui/medal.json", Template("Medal"), ["ui"]);
        StartAssets();
        slot = new SceneObject("Slot");
        target = new TemplateInstanceTarget { targetGO = slot };
    }

    [Fact]
    public void The_same_key_twice_in_flight_gives_one_instance_and_a_new_key_replaces_it()
    {
        AsMainThread();
        target.UpdateValue("badge");
        target.UpdateValue("badge");
        // Nothing is created inside the call; the instance comes in a later frame.
        Assert.Equal(0, slot.ChildCount);
        Assert.True(StepUntil(() => Shown() == "Badge"));
        // More frames let a second instance from the repeated key appear, if one was wrongly
        // requested.
        Host.Run(3);
        Assert.Equal(1, Assets.InstanceCount);

        target.UpdateValue("medal");
        Assert.True(StepUntil(() => Shown() == "Medal"));
        Host.Run(3);
        Assert.Equal(1, Assets.InstanceCount);
        Assert.Empty(Failures);
    }

    [Fact]
    public void A_blank_key_removes_the_instance_and_one_that_arrives_after_it_is_given_back()
    {
        AsMainThread();
        target.UpdateValue("badge");
        Assert.True(StepUntil(() => Shown() == "Badge"));
        target.UpdateValue("medal");
        // The blank key is sent while medal is still loading, so badge must go and medal must be
        // released on arrival.
        target.UpdateValue("");
        Host.Run(3);

        Assert.True(StepUntil(() => Assets.InstanceCount == 0));
        Assert.Null(Shown());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_key_without_a_template_is_reported_whether_or_not_it_is_still_wanted(bool movedOn)
    {
        AsMainThread();
        target.UpdateValue("missing");
        if (movedOn)
        {
            target.UpdateValue("badge");
        }

        // The report must come even when badge has already replaced the missing key.
        Assert.True(StepUntil(() => Console.Has(ConsoleMessageKind.Log, "Bad asset address missing")));
        Assert.True(StepUntil(() => Shown() == (movedOn ? "Badge" : null)));
    }

    /// <summary>
    /// Destroyed or inactive children are skipped, and SingleOrDefault throws when two instances
    /// are visible, so an overlap fails the test as well.
    /// </summary>
    private string? Shown() => slot.Children.Where(c => !c.IsDestroyed && c.IsActiveSelf).Select(c => c.Name).SingleOrDefault();

    /// <summary>
    /// The root's name, such as Badge, differs from the key badge, so Shown proves that the
    /// template was really instantiated.
    /// </summary>
    private static string Template(string name) => "{ \"root\": { \"name\": \"" + name + "\" } }";
}
