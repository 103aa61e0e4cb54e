using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Vantor.Corvale.Common;
using Vantor.Corvale.Gameplay;
using Vantor.Corvale.TestServer;

namespace Vantor.Corvale.Benchmarks.Network;

/// <summary>
/// One request and its reply over loopback against the test game server, pumping frames until it is answered.
/// The cleanup prints the median and 99th percentile of every round trip measured.
/// </summary>
[MemoryDiagnoser]
public class RequestRoundTripBenchmarks
{
    GameTestServer server = null!;
    readonly List<double> samples = new(1 << 20);
    readonly Auth auth = new() { Account = "bench", PasswordDigest = "BENCHDIGEST" };
    Action<string?> onReply = null!;
    Action onTimeout = null!;
    bool answered;

    [GlobalSetup]
    public void Setup()
    {
        ThreadManager.Instance.InitOnMainThread();
        MessageResolvers.Install();
        server = GameTestServer.Start();
        onReply = _ => answered = true;
        onTimeout = () => answered = true;
        BenchConnections.ConnectGame(server.Port);
    }

    [Benchmark]
    public void RoundTrip()
    {
        long start = Stopwatch.GetTimestamp();
        answered = false;
        OnlineServer.Game.SendRequest(auth, onReply, onTimeout);
        while (!answered)
            ThreadManager.Instance.UpdateOnMain();
        if (samples.Count < samples.Capacity)
            samples.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        samples.Sort();
        if (samples.Count > 0)
            Console.WriteLine($"// round trips: {samples.Count}, median {samples[samples.Count / 2]:F1} us, p99 {samples[(int)(samples.Count * 0.99)]:F1} us");
        OnlineServer.Game.Close();
        server.Dispose();
    }
}
