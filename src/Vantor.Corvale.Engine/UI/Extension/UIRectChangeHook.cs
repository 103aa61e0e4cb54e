using System.Numerics;
using Vantor.Corvale.Platform.Events;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.UI.Extension;

/// <summary>
/// Reports, once per frame, changes of the object's rect (size, pivot, anchors, anchored position), and relays
/// the position reports of the object's <see cref="TransformChangeHook"/>, adding one when there is none.
/// Main thread.
/// </summary>
public class UIRectChangeHook : Component
{
    public EngineEvent AnchorChanged = new();

    public EngineEvent SizeDeltaChanged = new();

    public EngineEvent PositionChanged = new();

    private readonly Action relay;
    private TransformChangeHook? transformHook;
    private TransformChangeHook? createdHook;
    private Vector2 lastSizeDelta;
    private Vector2 lastAnchoredPosition;
    private Vector2 lastAnchorMax;
    private Vector2 lastAnchorMin;
    private Vector2 lastPivot;

    // Through the field: a scene file may replace the event after construction.
    public UIRectChangeHook() => relay = () => PositionChanged.Invoke();

    public void ProcessRectPropertyChanges()
    {
        if (Transform is not RectTransform rect)
        {
            return;
        }

        if (!FloatApprox.Equal(rect.SizeDelta, lastSizeDelta))
        {
            SizeDeltaChanged.Invoke();
        }

        if (!FloatApprox.Equal(rect.Pivot, lastPivot))
        {
            PositionChanged.Invoke();
        }

        if (!FloatApprox.Equal(rect.AnchoredPosition, lastAnchoredPosition) || !FloatApprox.Equal(rect.AnchorMax, lastAnchorMax)
            || !FloatApprox.Equal(rect.AnchorMin, lastAnchorMin))
        {
            AnchorChanged.Invoke();
        }

        SetLastValues();
    }

    protected override void OnCreated()
    {
        transformHook = SceneObject.GetComponent<TransformChangeHook>();
        if (transformHook is null)
        {
            transformHook = createdHook = SceneObject.AddComponent<TransformChangeHook>();
            createdHook.Enabled = Enabled;
        }

        transformHook.PositionChanged.AddListener(relay);
        SetLastValues();
    }

    protected override void OnEnabled()
    {
        if (createdHook is not null)
        {
            createdHook.Enabled = Enabled;
        }

        SetLastValues();
    }

    protected override void OnDisabled()
    {
        if (createdHook is not null)
        {
            createdHook.Enabled = Enabled;
        }
    }

    // A hook found on the object outlives this one: it must stop reaching a destroyed relay.
    protected override void OnDestroyed()
    {
        transformHook?.PositionChanged.RemoveListener(relay);
        createdHook?.Destroy();
    }

    protected override void OnLateUpdate() => ProcessRectPropertyChanges();

    private void SetLastValues()
    {
        if (Transform is not RectTransform rect)
        {
            return;
        }

        lastSizeDelta = rect.SizeDelta;
        lastAnchoredPosition = rect.AnchoredPosition;
        lastAnchorMax = rect.AnchorMax;
        lastAnchorMin = rect.AnchorMin;
        lastPivot = rect.Pivot;
    }
}
