namespace Vantor.Corvale.Platform.Input;

/// <summary>Reports the devices' state once per frame, at the start of the frame, on the main thread.</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's keys, buttons and pointer into <paramref name="state"/>, whose press and release marks are already cleared.</summary>
    void Poll(InputState state);
}
