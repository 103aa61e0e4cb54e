namespace Vantor.Corvale.Platform.Store;

/// <summary>An error the store platform reports, with its own code and message.</summary>
public sealed class StoreError
{
    /// <summary>The code of a login the player cancelled.</summary>
    public const int CancelledCode = 80002;

    public StoreError(int code, string message)
    {
        Code = code;
        Message = message;
    }

    public int Code { get; }

    public string Message { get; }

    public bool IsCancelled => Code == CancelledCode;

    public override string ToString() => Code + ": " + Message;
}
