using System.Collections;
using Vantor.Corvale.Platform.Frame;

namespace Vantor.Corvale.Platform.Scene;

/// <summary>
/// A behaviour attached to a scene object. The engine calls the hooks below on the main thread; an exception
/// from a hook is reported on the console and never stops other components or the frame.
/// </summary>
public abstract class Component
{
    private HookSlot updateSlot;
    private HookSlot lateSlot;
    private bool enabled = true;

    /// <summary>The object this component is attached to; null only while a file is being loaded.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    /// <summary>Authored id from a scene file, used by references inside that file.</summary>
    public string? Id { get; set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            Activation.EnabledChanged(this);
        }
    }

    /// <summary>Enabled, with its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && SceneObject is { IsActiveInHierarchy: true } && !IsDestroyed;

    /// <summary>True once the component has been destroyed (at the end of the frame of its destroy request).</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool Created { get; set; }

    /// <summary>Between its enable hook and its disable hook.</summary>
    internal bool Live { get; set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    internal bool DestroyQueued { get; set; }

    internal int RoutineCount { get; set; }

    internal ComponentTypeInfo TypeInfo => field ??= ComponentTypeInfo.Of(GetType());

    /// <summary>Asks for this component to be removed: disable and destroy hooks run at the end of the frame.</summary>
    public void Destroy() => Activation.RequestDestroy(this);

    /// <summary>Starts a frame-stepped routine on this component; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator steps) => Routine.Start(this, steps);

    public void StopAllRoutines() => Routine.StopAll(this);

    public override string ToString() => SceneObject is null ? GetType().Name : SceneObject.Name + " (" + GetType().Name + ")";

    /// <summary>Once, when its object first becomes active in the hierarchy (or at add time when it already is).</summary>
    protected virtual void OnCreated() { }

    protected virtual void OnEnabled() { }

    /// <summary>Once, before the component's first update.</summary>
    protected virtual void OnStart() { }

    protected virtual void OnUpdate() { }

    protected virtual void OnLateUpdate() { }

    protected virtual void OnDisabled() { }

    protected virtual void OnDestroyed() { }

    protected virtual void OnApplicationQuit() { }

    /// <summary>The object or one of its ancestors got a new parent.</summary>
    protected virtual void OnParentChanged() { }

    /// <summary>A child of the object was added, removed or moved among its siblings.</summary>
    protected virtual void OnChildrenChanged() { }

    /// <summary>The object's transform changed its dimensions (rectangle transforms).</summary>
    protected virtual void OnDimensionsChanged() { }

    internal ref HookSlot SlotFor(HookKind kind)
    {
        if (kind == HookKind.Update)
        {
            return ref updateSlot;
        }

        return ref lateSlot;
    }

    /// <summary>Calls one hook with the engine's exception isolation.</summary>
    internal void RunHook(ComponentHook hook)
    {
        try
        {
            switch (hook)
            {
                case ComponentHook.Created: OnCreated(); break;
                case ComponentHook.Enabled: OnEnabled(); break;
                case ComponentHook.Start: OnStart(); break;
                case ComponentHook.Disabled: OnDisabled(); break;
                case ComponentHook.Destroyed: OnDestroyed(); break;
                case ComponentHook.ApplicationQuit: OnApplicationQuit(); break;
                case ComponentHook.ParentChanged: OnParentChanged(); break;
                case ComponentHook.ChildrenChanged: OnChildrenChanged(); break;
                case ComponentHook.DimensionsChanged: OnDimensionsChanged(); break;
            }
        }
        catch (Exception e)
        {
            EngineConsole.LogException(e, this);
        }
    }

    internal void RunFrameHook(HookKind kind)
    {
        try
        {
            if (kind == HookKind.Update)
            {
                OnUpdate();
            }
            else
            {
                OnLateUpdate();
            }
        }
        catch (Exception e)
        {
            EngineConsole.LogException(e, this);
        }
    }
}
