using System.Collections.Concurrent;

namespace Vantor.Corvale.Engine.Tests.Support;

/// <summary>
/// One foreground thread that runs the work given to it, as the game's main thread would (test runners use
/// pool threads, which never count as the main thread).
/// </summary>
internal sealed class DedicatedThread : IDisposable
{
    private readonly BlockingCollection<Action> work = new();
    private readonly Thread thread;

    public DedicatedThread()
    {
        thread = new Thread(() =>
        {
            foreach (var item in work.GetConsumingEnumerable())
            {
                item();
            }
        }) { IsBackground = false, Name = "test main thread" };
        thread.Start();
    }

    public void Run(Action body)
    {
        Exception? failure = null;
        using var done = new ManualResetEventSlim();
        work.Add(() =>
        {
            try
            {
                body();
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                done.Set();
            }
        });
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)), "the work did not finish");
        if (failure is not null)
        {
            throw new AggregateException(failure);
        }
    }

    public void Dispose()
    {
        work.CompleteAdding();
        thread.Join(TimeSpan.FromSeconds(10));
        work.Dispose();
    }
}
