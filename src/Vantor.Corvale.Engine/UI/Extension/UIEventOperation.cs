/*
 * Funnels each event source into RunOperation, whose base form passes the argument to the
 * operation delegate. OnCreated calls PrepareOperation, which attaches the button, toggle, panel
 * and animator, and then adds the rect listeners; OnDestroyed takes the listeners off again.
 * Lifecycle methods and most handlers test RunOn when the event arrives, so clearing a flag
 * silences them at once, while a source that was not attached needs another PrepareOperation. The
 * animator has no listener and is polled in OnLateUpdate.
 */
using System.Numerics;
using Vantor.Corvale.Platform.Animation;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.UI.Extension;

/// <summary>
/// Runs one operation when the events of <see cref="RunOn"/> happen on its object: clicks and toggles, the
/// enclosing panel's focus, the animator coming to rest, rect changes and its own lifecycle. Subclasses say
/// what the operation is by setting <see cref="operation"/> (in <see cref="PrepareOperation"/>, before calling
/// the base) or by overriding <see cref="RunOperation"/>. Without an operation every event is ignored; the
/// operation's exceptions reach the engine's hook isolation. Main thread.
/// </summary>
public abstract partial class UIEventOperation : Component
{
    public RunEvent RunOn;

    /// <summary>What the events run, with the event's argument (null, or the new toggle state or focus boxed).</summary>
    protected Action<object?>? operation;

    private Button? clickButton;
    /// <summary>
    /// Non-null while attached. The stored delegate is also what removal needs, since a newly
    /// written lambda would not match the one that was added.
    /// </summary>
    private Action? clickAction;
    private Toggle? toggle;
    private Action<bool>? toggleAction;
    private UIPanel? panel;
    private Action<bool>? focusAction;
    private UIRectChangeHook? rectHook;
    private Action? sizeAction;
    private Action? positionAction;
    private Animator? animator;
    private bool animationStoppedRunFlag;

    /// <summary>
    /// Goes straight to the delegate, past RunOn and RunOperation, so an override of RunOperation
    /// does not see this call.
    /// </summary>
    public virtual void CallOperation() => operation?.Invoke(null);

    public virtual void CallOperation(object? arg) => operation?.Invoke(arg);

    /// <summary>
    /// The value is boxed, so the operation has to unbox it as exactly this type.
    /// </summary>
    public virtual void CallOperation(int arg) => operation?.Invoke(arg);

    public virtual void CallOperation(bool arg) => operation?.Invoke(arg);

    public virtual void CallOperation(string arg) => operation?.Invoke(arg);

    public virtual void CallOperation(Vector2 arg) => operation?.Invoke(arg);

    protected virtual void RunOperation(RunEvent evt, object? arg) => operation?.Invoke(arg);

    /// <summary>Attaches the event sources that <see cref="RunOn"/> names; called again, it replaces them.</summary>
    protected virtual void PrepareOperation()
    {
        // Removal comes before the lookup below, because clickButton must still be the button the
        // old delegate was added to.
        if (clickAction is not null)
        {
            clickButton?.OnClick.RemoveListener(clickAction);
            clickAction = null;
        }

        clickButton = SceneObject.GetComponent<Button>();
        if (Has(RunEvent.OnClick) && clickButton is not null)
        {
            // RunOn is read at attach time only; a later change to the OnClick flag reaches the
            // button through another PrepareOperation.
            clickAction = () => RunOperation(RunEvent.OnClick, null);
            clickButton.OnClick.AddListener(clickAction);
        }

        if (toggleAction is not null)
        {
            toggle?.OnValueChanged.RemoveListener(toggleAction);
            toggleAction = null;
        }

        toggle = SceneObject.GetComponent<Toggle>();
        // One listener serves both flags and sorts them per change. With RunOn set to OnDeselect
        // alone, turning the toggle on maps to OnClick and is dropped, while turning it off runs
        // the operation with false.
        if (toggle is not null && (Has(RunEvent.OnClick) || Has(RunEvent.OnDeselect)))
        {
            toggleAction = on =>
            {
                var evt = on ? RunEvent.OnClick : RunEvent.OnDeselect;
                if (Has(evt))
                {
                    RunOperation(evt, on);
                }
            };
            toggle.OnValueChanged.AddListener(toggleAction);
        }

        DetachFocus();
        if (Has(RunEvent.OnPanelActive) || Has(RunEvent.OnPanelDeactive))
        {
            panel = SceneObject.FindInSelfOrAncestors<UIPanel>(includeInactive: true);
            if (panel is not null)
            {
                focusAction = OnFocusChange;
                panel.onFocusChange.AddListener(focusAction);
            }
        }

        if (Has(RunEvent.OnAnimationStopped))
        {
            animator = SceneObject.GetComponent<Animator>();
        }
    }

    protected override void OnCreated()
    {
        // Must precede the Awake run, since an override sets the operation in here.
        PrepareOperation();
        if (Has(RunEvent.Awake))
        {
            RunOperation(RunEvent.Awake, null);
        }

        if (Has(RunEvent.OnRectSizeChange))
        {
            sizeAction = OnSizeChange;
            // RectHook() fills rectHook, which is why the next line can use the field directly.
            // Anchor and size changes share one handler with OnDimensionsChanged, so a change
            // reported by several of them runs the operation once for each.
            RectHook().AnchorChanged.AddListener(sizeAction);
            rectHook!.SizeDeltaChanged.AddListener(sizeAction);
        }

        if (Has(RunEvent.OnPositionChange))
        {
            positionAction = OnPositionChange;
            RectHook().PositionChanged.AddListener(positionAction);
        }
    }

    protected override void OnStart()
    {
        if (Has(RunEvent.Start))
        {
            RunOperation(RunEvent.Start, null);
        }
    }

    protected override void OnEnabled()
    {
        if (Has(RunEvent.OnEnable))
        {
            RunOperation(RunEvent.OnEnable, null);
        }

        // Comes after the OnEnable run; with both flags set, one enable runs the operation twice.
        if (Has(RunEvent.OnPositionChange))
        {
            RunOperation(RunEvent.OnPositionChange, null);
        }
    }

    protected override void OnDisabled()
    {
        if (Has(RunEvent.OnDisable))
        {
            RunOperation(RunEvent.OnDisable, null);
        }
    }

    protected override void OnDimensionsChanged() => OnSizeChange();

    protected override void OnApplicationQuit()
    {
        if (Has(RunEvent.OnGameStopped))
        {
            RunOperation(RunEvent.OnGameStopped, null);
        }
    }

    // Late, after the animator's step of this frame, so rest is seen in the frame it is reached.
    protected override void OnLateUpdate()
    {
        if (animator is null || animator.IsDestroyed)
        {
            return;
        }

        var playing = IsPlaying(animator);
        // The flag is a latch that is released only when a late update sees the animator playing.
        // For playing, rest, rest, playing, rest, the operation runs in the second and fifth
        // frames. An animator already at rest in the first late update runs it there.
        if (animationStoppedRunFlag)
        {
            animationStoppedRunFlag = !playing;
        }
        else if (!playing && Has(RunEvent.OnAnimationStopped))
        {
            // Set before the run, so an operation that throws is not repeated every frame.
            animationStoppedRunFlag = true;
            RunOperation(RunEvent.OnAnimationStopped, null);
        }
    }

    // The sources outlive this component: a destroyed operation must not keep running from them.
    protected override void OnDestroyed()
    {
        // Goes by the stored delegates and not by RunOn, which may have changed since they were
        // attached.
        if (clickAction is not null)
        {
            clickButton?.OnClick.RemoveListener(clickAction);
        }

        if (toggleAction is not null)
        {
            toggle?.OnValueChanged.RemoveListener(toggleAction);
        }

        DetachFocus();
        if (rectHook is not null)
        {
            if (sizeAction is not null)
            {
                rectHook.AnchorChanged.RemoveListener(sizeAction);
                rectHook.SizeDeltaChanged.RemoveListener(sizeAction);
            }

            if (positionAction is not null)
            {
                rectHook.PositionChanged.RemoveListener(positionAction);
            }
        }
    }

    private static bool IsPlaying(Animator animator)
    {
        // One playing layer is enough; with zero layers the animator counts as at rest.
        for (var i = 0; i < animator.LayerCount; i++)
        {
            if (animator.GetCurrentStateInfo(i).IsPlaying)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// True when any bit is shared, so a combined value would match on just one of its flags; None
    /// gives false.
    /// </summary>
    private bool Has(RunEvent evt) => (RunOn & evt) != 0;

    private UIRectChangeHook RectHook() => rectHook ??= SceneObject.GetOrAddComponent<UIRectChangeHook>();

    private void OnSizeChange()
    {
        if (Has(RunEvent.OnRectSizeChange))
        {
            RunOperation(RunEvent.OnRectSizeChange, null);
        }
    }

    private void OnPositionChange()
    {
        if (Has(RunEvent.OnPositionChange))
        {
            RunOperation(RunEvent.OnPositionChange, null);
        }
    }

    private void OnFocusChange(bool focus)
    {
        // The listener stays attached while the object is inactive, so focus changes arriving then
        // are dropped here, not deferred.
        if (!SceneObject.IsActiveInHierarchy)
        {
            return;
        }

        var evt = focus ? RunEvent.OnPanelActive : RunEvent.OnPanelDeactive;
        if (Has(evt))
        {
            RunOperation(evt, focus);
        }
    }

    private void DetachFocus()
    {
        if (focusAction is not null)
        {
            panel?.onFocusChange.RemoveListener(focusAction);
            focusAction = null;
        }

        panel = null;
    }
}
