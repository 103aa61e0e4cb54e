namespace Vantor.Corvale.Gameplay;

/// <summary>Settings of the online session, filled by the start-up from the client's configuration.</summary>
public sealed class GameplaySettings
{
    /// <summary>
    /// The 11-character placeholder digest sent with the default authentication request. Never logged.
    /// </summary>
    public string PasswordDigest { get; set; } = "";

    /// <summary>Wait before the first reconnect or authentication retry; 0 retries in the next frame.</summary>
    public TimeSpan RetryDelayMin { get; set; } = TimeSpan.FromMilliseconds(500);

    /// <summary>The wait doubles after each failure in a row up to this.</summary>
    public TimeSpan RetryDelayMax { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Whether scripts the server pushes ("run_lua") run at all; they run only once authenticated.</summary>
    public bool RunPushedScripts { get; set; } = true;

    /// <summary>How long one pushed script may run before it is ended, so a runaway script cannot hang the client.</summary>
    public TimeSpan PushedScriptTimeLimit
    {
        get => pushedScriptTimeLimit;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(value, TimeSpan.Zero);
            pushedScriptTimeLimit = value;
        }
    }

    private TimeSpan pushedScriptTimeLimit = TimeSpan.FromMilliseconds(1000);
}
