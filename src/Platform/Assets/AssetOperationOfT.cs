using System.Runtime.CompilerServices;

namespace Vantor.Corvale.Platform.Assets;

/// <summary>
/// An awaitable asset-system operation. Awaiting it never throws: a failed operation gives the default result,
/// has <see cref="AssetOperation.Status"/> failed, and was reported to the asset system's exception handler.
/// The continuation runs on the context the caller awaited on (the frame-pumped main-thread context in the game).
/// </summary>
public sealed class AssetOperation<T> : AssetOperation
{
    private Task<T> task = null!;

    private AssetOperation(string description)
        : base(description)
    {
    }

    public T Result { get; private set; } = default!;

    public Task<T> Task => task;

    public TaskAwaiter<T> GetAwaiter() => task.GetAwaiter();

    /// <summary>Runs <paramref name="body"/> at once up to its first wait; failures go to <paramref name="report"/>.</summary>
    internal static AssetOperation<T> Start(string description, Func<AssetOperation<T>, Task<T>> body, Action<AssetOperation, Exception> report)
    {
        var operation = new AssetOperation<T>(description);
        operation.task = operation.RunAsync(body, report);
        return operation;
    }

    private async Task<T> RunAsync(Func<AssetOperation<T>, Task<T>> body, Action<AssetOperation, Exception> report)
    {
        try
        {
            Result = await body(this);
            PercentComplete = 1f;
            Status = OperationStatus.Succeeded;
        }
        catch (Exception e)
        {
            Result = default!;
            OperationException = e;
            Status = OperationStatus.Failed;
            IsDone = true;
            report(this, e);
            return Result;
        }

        IsDone = true;
        return Result;
    }
}
