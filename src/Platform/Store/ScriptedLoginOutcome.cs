namespace Vantor.Corvale.Platform.Store;

/// <summary>What the scripted store platform's next login does.</summary>
public enum ScriptedLoginOutcome
{
    Success = 0,
    Cancel = 1,
    Error = 2,
}
