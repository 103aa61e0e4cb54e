/*
 * Checks when a UI event operation runs and with which argument, for toggles, buttons, object
 * lifecycle, panel focus, rect changes and animators. Most tests attach a RecordingOperation,
 * which logs each run as event:argument, and compare its Runs with an expected list. The order of
 * set-up matters: the object starts inactive, Operation adds the recorder and sets its flags, and
 * only then does the test activate the object, because Awake and OnEnable run at that point.
 */
using System.Numerics;
using Vantor.Corvale.Engine.UI.Extension;
using Vantor.Corvale.Platform;
using Vantor.Corvale.Platform.Animation;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI;
using RunEvent = Vantor.Corvale.Engine.UI.Extension.UIEventOperation.RunEvent;

namespace Vantor.Corvale.Engine.Tests.UI;

public sealed class UIEventOperationTests : EngineTest
{
    private readonly SceneObject root;

    public UIEventOperationTests() => root = new SceneObject("Root", null, new RectTransform());

    /// <summary>
    /// Switching on reports OnClick with True, switching off reports OnDeselect with False.
    /// OnEnable names neither change, so toggling must add nothing in that row.
    /// </summary>
    public static TheoryData<RunEvent, string[]> ToggleRuns => new()
    {
        { RunEvent.OnClick, ["OnClick:True"] },
        { RunEvent.OnDeselect, ["OnDeselect:False"] },
        { RunEvent.OnClick | RunEvent.OnDeselect, ["OnClick:True", "OnDeselect:False"] },
        { RunEvent.OnEnable, [] },
    };

    [Theory]
    [MemberData(nameof(ToggleRuns))]
    public void A_toggle_runs_the_operation_for_the_transitions_its_flags_name(RunEvent runOn, string[] expected)
    {
        var o = Inactive("Toggle");
        var toggle = o.AddComponent<Toggle>();
        var op = Operation(o, runOn);
        o.SetActive(true);
        // Activation has already run the operation once in the OnEnable row. That entry is dropped
        // so that only the toggling is compared; in the other rows there is nothing to remove.
        op.Runs.Remove("OnEnable:null");

        toggle.IsOn = true;
        toggle.IsOn = false;

        Assert.Equal(expected, op.Runs);
    }

    [Fact]
    public void A_button_click_runs_it_without_an_argument_and_direct_calls_skip_the_flags()
    {
        var o = Inactive("Button");
        var button = o.AddComponent<Button>();
        var op = Operation(o, RunEvent.OnClick);
        o.SetActive(true);

        button.OnClick.Invoke();
        op.CallOperation(7);
        op.CallOperation("text");
        op.CallOperation(new Vector2(1, 2));

        // A click carries no argument, which the recorder writes as null. The label is the last
        // event handed to RunOperation, so the direct calls also read OnClick, and the vector
        // appears as its own ToString gives it.
        Assert.Equal(["OnClick:null", "OnClick:7", "OnClick:text", "OnClick:<1, 2>"], op.Runs);
    }

    [Fact]
    public void Lifecycle_flags_run_in_lifecycle_order_and_position_change_runs_at_every_enable()
    {
        var o = Inactive("Life");
        var op = Operation(o, RunEvent.Awake | RunEvent.Start | RunEvent.OnEnable | RunEvent.OnDisable | RunEvent.OnPositionChange | RunEvent.OnGameStopped);
        o.SetActive(true);
        Host.Step();
        op.Enabled = false;
        op.Enabled = true;
        Host.Step();
        ((RectTransform)o.Transform).AnchoredPosition = new Vector2(30, 0);
        Host.Step();
        Application.Quit();
        Host.Step();

        // Activation gives the first three entries and the first frame adds Start. Disabling and
        // enabling repeat OnEnable and the position change but not Awake or Start. The next
        // position change comes from the move to x = 30, and quitting adds OnGameStopped before
        // the final OnDisable.
        Assert.Equal(
            ["Awake:null", "OnEnable:null", "OnPositionChange:null", "Start:null", "OnDisable:null", "OnEnable:null", "OnPositionChange:null", "OnPositionChange:null", "OnGameStopped:null", "OnDisable:null"],
            op.Runs);
    }

    [Fact]
    public void Panel_focus_runs_only_while_the_object_is_active_and_only_while_the_operation_lives()
    {
        var panelObject = new SceneObject("Panel", root, new RectTransform());
        var panel = panelObject.AddComponent<UIPanel>();
        var o = new SceneObject("Child", panelObject, new RectTransform());
        // Switched off by hand, because Inactive would put the object under the root and not under
        // the panel whose focus it follows.
        o.SetActive(false);
        var op = Operation(o, RunEvent.OnPanelActive | RunEvent.OnPanelDeactive);
        o.SetActive(true);

        panel.onFocusChange.Invoke(true);
        panel.onFocusChange.Invoke(false);
        o.SetActive(false);
        panel.onFocusChange.Invoke(true);
        o.SetActive(true);
        op.Destroy();
        Host.Step();
        panel.onFocusChange.Invoke(true);

        // Focus is raised four times and only the first two count: at the third the object is
        // inactive, and at the fourth it is active again but the operation has been destroyed.
        Assert.Equal(["OnPanelActive:True", "OnPanelDeactive:False"], op.Runs);
    }

    [Fact]
    public void A_destroyed_operation_no_longer_runs_from_its_button_toggle_or_rect()
    {
        var o = Inactive("Gone");
        var button = o.AddComponent<Button>();
        var toggle = o.AddComponent<Toggle>();
        var op = Operation(o, RunEvent.OnClick | RunEvent.OnRectSizeChange | RunEvent.OnPositionChange);
        o.SetActive(true);
        Host.Step();
        op.Destroy();
        Host.Step();
        // Activation has already logged a position change, so the list is emptied first. It can
        // still be read after the destroy because the test holds the reference.
        op.Runs.Clear();

        button.OnClick.Invoke();
        toggle.IsOn = true;
        ((RectTransform)o.Transform).SizeDelta = new Vector2(5, 5);
        ((RectTransform)o.Transform).AnchoredPosition = new Vector2(5, 5);
        // Clicks and toggles report within the call, but rect changes are given two frames in
        // which a surviving hook would show itself.
        Host.Run(2);

        Assert.Empty(op.Runs);
    }

    [Fact]
    public void Animation_stopped_runs_once_per_passage_to_rest_and_a_looping_state_re_arms_it()
    {
        var o = Inactive("Animated");
        var animator = o.AddComponent<Animator>();
        animator.Controller = new AnimatorController("c", [
            new AnimatorLayer("Base", [new AnimatorState("Once", new AnimationClip("Once", 2f)), new AnimatorState("Loop", new AnimationClip("Loop", 1f, loop: true))]),
        ]);
        var op = Operation(o, RunEvent.OnAnimationStopped);
        o.SetActive(true);

        var frames = new List<int>();
        for (var frame = 1; frame <= 30; frame++)
        {
            if (frame == 12)
            {
                // Play comes before the frame's Step, so the loop runs in frames 12 to 15 and
                // frame 16 is the first of the second passage.
                animator.Play("Loop");
            }

            if (frame == 16)
            {
                animator.Play("Once");
            }

            var before = op.Runs.Count;
            Host.Step(0.25f);
            // Only frames that add an entry are kept, so an operation that reported throughout the
            // rest would show 10 and 11 after 9.
            if (op.Runs.Count > before)
            {
                frames.Add(frame);
            }
        }

        // Frame 1 holds the default state at its start, so the 2-s state ends in frame 9; played again between
        // frames 15 and 16 it moves from frame 16 on and ends in frame 23. The loop in between reports nothing.
        Assert.Equal([9, 23], frames);
    }

    [Fact]
    public void An_animator_at_rest_from_the_start_reports_in_the_first_frame_and_two_layers_must_both_rest()
    {
        var o = Inactive("Layers");
        var animator = o.AddComponent<Animator>();
        animator.Controller = new AnimatorController("c", [
            new AnimatorLayer("Base", [new AnimatorState("Short", new AnimationClip("Short", 0.5f))]),
            new AnimatorLayer("Top", [new AnimatorState("Long", new AnimationClip("Long", 1.5f))]),
        ]);
        // This animator gets no controller, so it has nothing to play and is at rest in the first
        // frame.
        var still = Inactive("Still");
        still.AddComponent<Animator>();
        var op = Operation(o, RunEvent.OnAnimationStopped);
        var stillOp = Operation(still, RunEvent.OnAnimationStopped);
        o.SetActive(true);
        still.SetActive(true);

        Host.Step(0.25f);
        Assert.Equal(["OnAnimationStopped:null"], stillOp.Runs);
        // After these frames 0.75 s have been played, since the first frame only holds the start:
        // the 0.5-s layer has ended and the 1.5-s one has not. The four frames after that pass its
        // end in frame 7 and must still give a single entry.
        Host.Run(3, 0.25f);
        Assert.Empty(op.Runs);
        Host.Run(4, 0.25f);
        Assert.Equal(["OnAnimationStopped:null"], op.Runs);
    }

    [Fact]
    public void An_event_action_raises_its_event_at_each_enable()
    {
        var o = Inactive("Action");
        var action = o.AddComponent<UIEventAction>();
        // Set before the first activation so that this one counts too; together with the second it
        // makes two.
        action.RunOn = RunEvent.OnEnable;
        var raised = 0;
        action.DoAction.AddListener(() => raised++);
        o.SetActive(true);
        o.SetActive(false);
        o.SetActive(true);

        Assert.Equal(2, raised);
    }

    /// <summary>
    /// Lets a test add and set up components before anything runs, as Awake and OnEnable wait for
    /// activation. The caller has to call SetActive(true) itself.
    /// </summary>
    private SceneObject Inactive(string name)
    {
        var o = new SceneObject(name, root, new RectTransform());
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Expects an object that is still inactive: on an active one, Awake and OnEnable could run
    /// before RunOn is set and their flags would come too late.
    /// </summary>
    private static RecordingOperation Operation(SceneObject o, RunEvent runOn)
    {
        var op = o.AddComponent<RecordingOperation>();
        op.RunOn = runOn;
        return op;
    }
}
