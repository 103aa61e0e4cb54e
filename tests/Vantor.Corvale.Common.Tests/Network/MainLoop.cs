/*
 * Lets the calling test thread act as the main thread, running one frame update about every
 * millisecond, and only while a test pumps.
 */
using System.Diagnostics;
using Vantor.Corvale.Common;
using Vantor.Corvale.Gameplay;

namespace Vantor.Corvale.Common.Tests.Network;

/// <summary>Plays the main thread: runs the per-frame handlers until a condition holds or time runs out.</summary>
internal static class MainLoop
{
    static MainLoop()
    {
        ThreadManager.Instance.InitOnMainThread();
        MessageResolvers.Install();
    }

    /// <summary>
    /// The body is empty because the call alone triggers the static constructor, which runs once
    /// per process.
    /// </summary>
    public static void EnsureStarted()
    {
    }

    public static bool PumpUntil(Func<bool> condition, int timeoutMs = 5000)
    {
        // The condition is tested before the clock, so one that already holds runs no frame.
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.ElapsedMilliseconds > timeoutMs)
                return false;
            ThreadManager.Instance.UpdateOnMain();
            Thread.Sleep(1);
        }
        return true;
    }

    public static void Pump(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            ThreadManager.Instance.UpdateOnMain();
            Thread.Sleep(1);
        }
    }
}
