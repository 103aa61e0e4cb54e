/*
 * Drives the paging from OnUpdate. Drag and press handlers only record state; once the pointer is
 * released and no panel is selected, SelectAndSnap chooses one, and later updates move the content
 * towards it. SelectedPanel is the goal and SnappedPanel the last one reached, so the two differ
 * while a snap is due. Each update moves the content first, then reports transition values, and
 * samples the velocity last, so that the sample includes the snap's own movement. Setup must have
 * filled Panels, or Register added to it, before an update does anything.
 */
using System.Numerics;
using Vantor.Corvale.Platform;
using Vantor.Corvale.Platform.Events;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI;
using Vantor.Corvale.Platform.UI.Events;

namespace Vantor.Corvale.Engine.UI;

/// <summary>
/// Turns the scroll view on its object into paging: the content's children (or panels registered at run time)
/// are panels; when a drag ends one is selected (the nearest, or the one the movement tends towards) and the
/// content is moved until it lines up with the viewport at the allowed snap points. Selection, snapping and a
/// per-panel transition value are reported through its events. Main thread.
/// </summary>
public partial class ScrollSnap : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private const string ConfigPrefix = "<b>[Glidestop]</b> ";
    private const string RegisterPrefix = "<b>[ScrollSnap]</b> ";

    public SnapObjectSource snapPanel = SnapObjectSource.ContentChildren;
    /// <summary>
    /// Used whenever nothing is selected at setup or on enabling; an index outside the panels
    /// selects nothing.
    /// </summary>
    public int startingPanel;
    public MovementAxis movementAxis = MovementAxis.Horizontal;
    public bool useSwipeGestures = true;
    public float minimumSwipeSpeed;
    public bool useToggleNavigation = true;
    /// <summary>
    /// In Manual mode a drag clears the selection, and OnUpdate only continues a snap already begun
    /// through SnapToPanel or Snapping. In Auto mode a drag keeps the selection, and OnUpdate
    /// itself starts the snap to a newly selected panel.
    /// </summary>
    public SnapMode snapMode = SnapMode.Manual;
    public SnapTarget snapTarget = SnapTarget.Trend;
    /// <summary>
    /// A set of flags; with 0 no panel can be measured and no snap offset results.
    /// </summary>
    public SnapPoint snapPoint = SnapPoint.Center;
    public Vector2 snapPivot = new(0.5f, 0.5f);
    public Vector2 snapAnchor = new(0.5f, 0.5f);
    public float snapSpeed = 10f;
    /// <summary>
    /// A negative value selects a panel in the first update after release; otherwise the selection
    /// waits until the speed lies between minus and plus this value.
    /// </summary>
    public float thresholdSpeedToSnap = -1f;
    /// <summary>
    /// Turns the view's inertia off when a panel is selected and on again when a drag begins.
    /// </summary>
    public bool useHardSnapping = true;
    public bool useUnscaledTime;
    public EngineEvent<SceneObject, float> onTransitionEffects = new();
    public EngineEvent<int> onPanelSelecting = new();
    public EngineEvent<int> onPanelSelected = new();
    public EngineEvent<int, int> onPanelSnapping = new();
    public EngineEvent<int, int> onPanelSnapped = new();

    /// <summary>
    /// The same delegate is needed to remove the listener in OnDestroyed, so it is created once.
    /// </summary>
    private readonly Action onContentDimensionsChanged;
    private readonly Action onSnappedItemMoved;
    private ScrollView? scrollRect;
    /// <summary>
    /// The content's position at the last velocity sample, not necessarily that of the last frame.
    /// </summary>
    private Vector2 prevAnchoredPosition;
    private Vector2 velocity;
    private float lastUpdateVelocityTime;
    /// <summary>
    /// The view's velocity at the end of a drag; the trend search reads it once the drag is over.
    /// </summary>
    private Vector2 releaseVelocity;
    /// <summary>
    /// Chosen together with the panel and read later by GetSnapOffset, so that the snap lines up at
    /// the same point the choice was based on.
    /// </summary>
    private SnapPoint snappingPoint = EveryPoint;
    private bool isDragging;

    // Starts released: a panel chosen by a button elsewhere must snap in Auto mode before any touch.
    private bool isPressing;

    public ScrollSnap()
    {
        onContentDimensionsChanged = () =>
        {
            // While the two differ the snap has not finished, and a resize of the content does not
            // force it.
            if (SelectedPanel == SnappedPanel)
            {
                SnapToPanel(true);
            }
        };
        onSnappedItemMoved = () => SnapToPanel(true);
    }

    private const SnapPoint EveryPoint = (SnapPoint)(-1);

    /// <summary>
    /// Null until Setup or Register fills it. An entry can be null despite its type when the object
    /// has no RectTransform, so code that uses entries tests them.
    /// </summary>
    public RectTransform[]? Panels { get; set; }

    /// <summary>
    /// -1 means none. The setter changes the index only; the events and item calls come from
    /// SelectPanel.
    /// </summary>
    public int SelectedPanel { get; set; } = -1;

    /// <summary>
    /// Stays true between updates while a snap still has distance to cover.
    /// </summary>
    public bool Snapping { get; set; }

    public int SnappedPanel { get; set; }

    public MovementAxis MovementAxis
    {
        get => movementAxis;
        set => movementAxis = value;
    }

    public SnapObjectSource SnapPanel
    {
        get => snapPanel;
        set => snapPanel = value;
    }

    public int StartingPanel
    {
        get => startingPanel;
        set => startingPanel = value;
    }

    public bool UseSwipeGestures
    {
        get => useSwipeGestures;
        set => useSwipeGestures = value;
    }

    public float MinimumSwipeSpeed
    {
        get => minimumSwipeSpeed;
        set => minimumSwipeSpeed = value;
    }

    public bool ToggleNavigation
    {
        get => useToggleNavigation;
        set => useToggleNavigation = value;
    }

    public SnapMode SnapMode
    {
        get => snapMode;
        set => snapMode = value;
    }

    public SnapTarget SnapTarget
    {
        get => snapTarget;
        set => snapTarget = value;
    }

    public float SnapSpeed
    {
        get => snapSpeed;
        set => snapSpeed = value;
    }

    public float ThresholdSpeedToSnap
    {
        get => thresholdSpeedToSnap;
        set => thresholdSpeedToSnap = value;
    }

    public bool UseHardSnapping
    {
        get => useHardSnapping;
        set => useHardSnapping = value;
    }

    public bool UseUnscaledTime
    {
        get => useUnscaledTime;
        set => useUnscaledTime = value;
    }

    public EngineEvent<SceneObject, float> OnTransitionEffects => onTransitionEffects;

    public EngineEvent<int> OnPanelSelecting => onPanelSelecting;

    public EngineEvent<int> OnPanelSelected => onPanelSelected;

    public EngineEvent<int, int> OnPanelSnapping => onPanelSnapping;

    public EngineEvent<int, int> OnPanelSnapped => onPanelSnapped;

    public RectTransform? Content => ScrollRect?.Content;

    public RectTransform? Viewport => ScrollRect?.Viewport;

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>
    /// The lookup is repeated until a scroll view is found, then the result is kept.
    /// </summary>
    public ScrollView? ScrollRect => scrollRect ??= SceneObject.GetComponent<ScrollView>();

    /// <summary>
    /// Counts the content's children as they are now, which can differ from the length of Panels
    /// when children were added or removed after Setup.
    /// </summary>
    public int NumberOfPanels => snapPanel == SnapObjectSource.ContentChildren ? Content?.SceneObject.ChildCount ?? 0 : Panels?.Length ?? 0;

    /// <summary>
    /// Logs an error each time it is read while the snap speed is negative.
    /// </summary>
    public bool ValidConfig
    {
        get
        {
            if (snapSpeed < 0f)
            {
                EngineConsole.LogError(ConfigPrefix + "Snapping speed cannot be negative.", SceneObject);
                return false;
            }

            return true;
        }
    }

    /// <summary>
    /// The getter returns the sampled velocity, which later updates overwrite; the setter also
    /// passes the value to the scroll view.
    /// </summary>
    public Vector2 Velocity
    {
        get => velocity;
        set
        {
            velocity = value;
            if (ScrollRect is { } view)
            {
                view.Velocity = value;
            }
        }
    }

    private bool Horizontal => (movementAxis & MovementAxis.Horizontal) != 0;

    private bool Vertical => (movementAxis & MovementAxis.Vertical) != 0;

    /// <summary>
    /// Presses, drags and samples must share this clock, since SampleVelocity subtracts their
    /// times.
    /// </summary>
    private float Now => useUnscaledTime ? FrameTime.UnscaledTime : FrameTime.ScaledTime;

    /// <summary>The item on panel <paramref name="index"/>; null when the index is no panel or the panel has no item.</summary>
    public IScrollSnapItem? ItemOf(int index) =>
        Panels is { } panels && index >= 0 && index < panels.Length && panels[index] is { SceneObject.IsDestroyed: false } panel
            ? panel.SceneObject.GetComponent<IScrollSnapItem>()
            : null;

    /// <summary>
    /// An object that is not a panel gives index -1, which SelectPanel ignores.
    /// </summary>
    public void GoToPanel(SceneObject panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        SelectPanel(IndexOf(panel.Transform));
    }

    /// <summary>Selects by index; the 64-bit parameter lets 64-bit integer events call it.</summary>
    public void GoToPanel(long panelNumber) => SelectPanel(unchecked((int)panelNumber));

    /// <summary>
    /// Selects and lines up within the same call instead of over several updates.
    /// </summary>
    public void JumpToPanel(SceneObject panel)
    {
        GoToPanel(panel);
        SnapToPanel(true);
    }

    /// <summary>
    /// Counts from the given number, not from the current selection, and stays at 0; the next-panel
    /// method stays at the last index in the same way.
    /// </summary>
    public void GoToPreviousPanel(int panelNumber) => SelectPanel(panelNumber == 0 ? 0 : panelNumber - 1);

    public void GoToNextPanel(int panelNumber) => SelectPanel(panelNumber == (Panels?.Length ?? 0) - 1 ? panelNumber : panelNumber + 1);

    /// <summary>Selects the panel a drag's end points to: the trend panel or the nearest one.</summary>
    public void SelectPanel()
    {
        int panel;
        if (snapTarget == SnapTarget.Trend)
        {
            panel = GetTrendPanel(out snappingPoint);
        }
        else
        {
            panel = GetNearestPanel();
            snappingPoint = EveryPoint;
        }

        // A result of -1 changes nothing, so SelectAndSnap tries again in the next update.
        SelectPanel(panel);
    }

    protected override void OnStart()
    {
        if (!ValidConfig)
        {
            // A broken component would otherwise fail again every frame.
            Enabled = false;
            throw new InvalidOperationException("Invalid configuration.");
        }

        Setup();
    }

    protected override void OnEnabled()
    {
        // Panels is null until Setup or Register has run, so before that nothing is selected here.
        if (NumberOfPanels > 0 && Panels is not null && SelectedPanel < 0)
        {
            SelectPanel(startingPanel);
        }
    }

    // The content may outlive this component: its notifier must stop reaching it.
    protected override void OnDestroyed() => Content?.SceneObject.GetComponent<DimensionsChange>()?.OnDimensionsChange.RemoveListener(onContentDimensionsChanged);

    protected override void OnUpdate()
    {
        if (NumberOfPanels <= 0 || Panels is not { Length: > 0 } panels || ScrollRect is not { } view)
        {
            return;
        }

        SelectAndSnap();
        // Without listeners the measuring of every panel is skipped.
        if (onTransitionEffects.AuthoredListenerCount > 0 && movementAxis != MovementAxis.None)
        {
            for (var i = 0; i < panels.Length; i++)
            {
                if (panels[i] is { } panel)
                {
                    onTransitionEffects.Invoke(panel.SceneObject, AlongAxis(GetDisplacementForSnap(i, EveryPoint), signed: true));
                }
            }
        }

        if (useSwipeGestures)
        {
            view.Horizontal = Horizontal;
            view.Vertical = Vertical;
        }
        else
        {
            // Without swipe gestures the view scrolls on neither axis for as long as a drag lasts.
            view.Horizontal = view.Vertical = !isDragging;
        }

        SampleVelocity();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        isPressing = true;
        // Restarts the clock so that the time before the press does not dilute the first speed
        // measured after it.
        lastUpdateVelocityTime = Now;
    }

    public void OnPointerUp(PointerEventData eventData) => isPressing = false;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (useHardSnapping && ScrollRect is { } view)
        {
            view.Inertia = true;
        }

        isDragging = true;
        // A press has already restarted the clock; this covers a drag that arrives without one.
        if (!isPressing)
        {
            lastUpdateVelocityTime = Now;
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (snapMode == SnapMode.Manual)
        {
            // Dropping both indexes and the running snap leaves the content to the drag, and makes
            // SelectAndSnap choose again after release.
            SelectedPanel = -1;
            SnappedPanel = -1;
            Snapping = false;
        }
        else if (onPanelSelecting.AuthoredListenerCount > 0)
        {
            // Only announces the panel that would be chosen now; the selection and the stored
            // snapping point stay as they are.
            var panel = snapTarget == SnapTarget.Trend ? GetTrendPanel(out _) : GetNearestPanel();
            if (panel >= 0)
            {
                onPanelSelecting.Invoke(panel);
            }
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        isDragging = false;
        // Saved here because SelectPanel later sets the view's velocity to zero.
        releaseVelocity = ScrollRect?.Velocity ?? Vector2.Zero;
    }

    private void Setup()
    {
        if (NumberOfPanels <= 0 || Content is not { } content)
        {
            return;
        }

        if (snapPanel == SnapObjectSource.ContentChildren)
        {
            if (Panels is { } old)
            {
                for (var i = 0; i < old.Length; i++)
                {
                    Uninstall(old[i]);
                }
            }

            var children = content.SceneObject.Children;
            var panels = new RectTransform[children.Count];
            for (var i = 0; i < panels.Length; i++)
            {
                panels[i] = (children[i].Transform as RectTransform)!;
                // OnInstall runs while Panels still holds the previous array, or null the first
                // time.
                children[i].GetComponent<ScrollSnapItem>()?.OnInstall(this, i);
            }

            Panels = panels;
        }

        if (SelectedPanel < 0)
        {
            SelectPanel(startingPanel);
        }

        SnapToPanel(true);
        // Taken after the jump to the starting panel, which would otherwise be measured as a very
        // high speed.
        prevAnchoredPosition = content.AnchoredPosition;
        content.SceneObject.GetOrAddComponent<DimensionsChange>().OnDimensionsChange.AddListenerOnce(onContentDimensionsChanged);
    }

    /// <summary>
    /// A running snap comes first, then a missing selection, then the automatic start of a snap.
    /// Selecting and moving happen in separate updates.
    /// </summary>
    private void SelectAndSnap()
    {
        if (Snapping)
        {
            SnapToPanel(false);
        }
        else if (SelectedPanel < 0)
        {
            if (isDragging || isPressing || movementAxis == MovementAxis.None)
            {
                return;
            }

            if (thresholdSpeedToSnap < 0f)
            {
                SelectPanel();
                return;
            }

            // A sampled speed of 0.1 or less counts as standing still, whatever the view reports.
            // With a threshold of 50, a view velocity of -30 allows the selection and -80 does
            // not.
            var speed = velocity.LengthSquared() <= 0.01f ? 0f : AlongAxis(ScrollRect!.Velocity, signed: true);
            if (speed >= -thresholdSpeedToSnap && speed <= thresholdSpeedToSnap)
            {
                SelectPanel();
            }
        }
        else if (snapMode == SnapMode.Auto && !isDragging && !isPressing)
        {
            SnapToPanel(false);
        }
    }

    private void SampleVelocity()
    {
        if (Content is not { } content)
        {
            return;
        }

        var t = Now;
        var dt = t - lastUpdateVelocityTime;
        var delta = content.AnchoredPosition - prevAnchoredPosition;

        // No time passed (time scale 0, the frame of a press): no speed can be measured.
        if (!(dt > 0f) || (dt < 0.01f && delta.LengthSquared() <= float.Epsilon))
        {
            // Time and position are left as they were, so the next sample covers this span too.
            return;
        }

        // Units per second: a move of 12 in 0.02 seconds gives 600.
        velocity = delta / dt;
        lastUpdateVelocityTime = t;
        prevAnchoredPosition = content.AnchoredPosition;
    }

    private int IndexOf(Transform transform) => Panels is { } panels ? Array.IndexOf(panels, transform as RectTransform) : -1;

    /// <summary>The distance along the movement axis: a signed component for one axis, the length for free movement.</summary>
    private float AlongAxis(Vector2 d, bool signed) => movementAxis switch
    {
        MovementAxis.Vertical => signed ? d.Y : MathF.Abs(d.Y),
        MovementAxis.Horizontal => signed ? d.X : MathF.Abs(d.X),
        _ => d.Length(),
    };

    private void SelectPanel(int n)
    {
        // Selecting the current panel again, or an index outside the panels, raises no event and
        // leaves the view's velocity alone.
        if (n == SelectedPanel || n < 0 || Panels is not { } panels || n >= panels.Length)
        {
            return;
        }

        // Runs before the index changes. Clearing the callback keeps the old panel's moves from
        // realigning the content.
        if (ItemOf(SelectedPanel) is { } previous)
        {
            previous.OnItemDeselected();
            previous.LocalPositionChanged = null;
        }

        // Set before the event, so listeners already read the new index.
        SelectedPanel = n;
        onPanelSelected.Invoke(n);
        ItemOf(n)?.OnItemSelected();
        if (ScrollRect is { } view)
        {
            if (useHardSnapping)
            {
                view.Inertia = false;
            }

            // Any remaining scroll speed would keep moving the content against the snap.
            view.Velocity = Vector2.Zero;
        }
    }

    /// <summary>
    /// Looks for ScrollSnapItem, not the interface: other implementers of IScrollSnapItem get
    /// selection and snap calls but no OnInstall.
    /// </summary>
    private void Install(RectTransform? panel, int index)
    {
        panel?.SceneObject.GetComponent<ScrollSnapItem>()?.OnInstall(this, index);
    }

    private void Uninstall(RectTransform? panel)
    {
        if (panel?.SceneObject.GetComponent<ScrollSnapItem>() is { } item)
        {
            // Cleared first, so that a removed panel can no longer trigger a realignment, even
            // from within OnUninstall.
            item.LocalPositionChanged = null;
            item.OnUninstall();
        }
    }
}
