using Vantor.Corvale.Platform.Frame;

namespace Vantor.Corvale.Platform.Assets;

/// <summary>
/// The state of one asset-system operation, whatever its result type: done flag, outcome, failure and
/// progress. Read it from any thread.
/// </summary>
public abstract class AssetOperation : IRoutineWait
{
    private volatile bool isDone;
    private volatile OperationStatus status;
    private float percentComplete;

    protected AssetOperation(string description) => Description = description;

    /// <summary>What the operation does, for log texts ("Load asset config").</summary>
    public string Description { get; }

    public bool IsDone
    {
        get => isDone;
        private protected set => isDone = value;
    }

    public OperationStatus Status
    {
        get => status;
        private protected set => status = value;
    }

    /// <summary>Why the operation failed; null unless <see cref="Status"/> is failed.</summary>
    public Exception? OperationException { get; private protected set; }

    /// <summary>From 0 to 1; downloads report their completed fraction here.</summary>
    public float PercentComplete
    {
        get => Volatile.Read(ref percentComplete);
        internal set => Volatile.Write(ref percentComplete, value);
    }

    public override string ToString() => Description + " [" + Status + "]";
}
