namespace Vantor.Corvale.Platform.Frame;

/// <summary><c>await EngineAsync.NextFrame()</c>: resumes on the main thread in the next frame's continuation phase.</summary>
public readonly struct NextFrameAwaitable
{
    public NextFrameAwaiter GetAwaiter() => default;
}
