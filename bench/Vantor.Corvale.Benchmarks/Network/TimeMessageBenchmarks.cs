using BenchmarkDotNet.Attributes;
using Vantor.Corvale.Common;
using Vantor.Corvale.Gameplay;
using Vantor.Corvale.TestServer;

namespace Vantor.Corvale.Benchmarks.Network;

/// <summary>
/// Time-keyed messages stored in descending time order (each lands in front of all held ones), then released
/// by one time step. Each operation is the whole set, which fails unless every message was released.
/// </summary>
[MemoryDiagnoser]
public class TimeMessageBenchmarks
{
    [Params(1000, 100_000)]
    public int Messages;

    OnlineServer server = null!;
    byte[][] envelopes = null!;
    float releaseAt;
    int released;

    [GlobalSetup]
    public void Setup()
    {
        ThreadManager.Instance.InitOnMainThread();
        MessageResolvers.Install();
        server = new OnlineServer();
        server.RegisterMessageHandle("tick", _ => released++);
        var inner = Envelope.Of("tick");
        envelopes = Enumerable.Range(0, Messages).Select(i => Envelope.TimeMsg(Messages - i, inner)).ToArray();
    }

    [Benchmark]
    public void StoreAndRelease()
    {
        foreach (var envelope in envelopes)
            server.OnMessageProcess(envelope);
        released = 0;
        releaseAt += Messages + 1;
        server.ProcessTimeMessage(releaseAt);
        if (released != Messages)
            throw new InvalidOperationException($"{released} of {Messages} messages released");
    }
}
