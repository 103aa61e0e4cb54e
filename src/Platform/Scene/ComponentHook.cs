namespace Vantor.Corvale.Platform.Scene;

/// <summary>The lifecycle and notice hooks the engine calls on components.</summary>
internal enum ComponentHook
{
    Created,
    Enabled,
    Start,
    Disabled,
    Destroyed,
    ApplicationQuit,
    ParentChanged,
    ChildrenChanged,
    DimensionsChanged,
}
