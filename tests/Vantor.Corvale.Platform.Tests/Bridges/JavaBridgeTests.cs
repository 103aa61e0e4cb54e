/*
 * Checks the desktop bridge, which refuses calls, and the recording bridge, which stands in for a
 * Java side. The recording bridge logs each call as text holding the object path, the arguments
 * and the thread, and answers from its Results dictionary. Tests drive the bridge first and then
 * compare that log or the delivered message.
 */
using Vantor.Corvale.Platform.Bridges;
using Vantor.Corvale.Platform.Tests.Assets;

namespace Vantor.Corvale.Platform.Tests.Bridges;

public sealed class JavaBridgeTests
{
    [Fact]
    public void The_desktop_bridge_reports_that_it_is_not_available()
    {
        var bridge = new DesktopJavaBridge();
        // The handler fails the test if called, so a stray message cannot go unnoticed.
        bridge.MessageReceived += (_, _, _) => Assert.Fail("no messages on the desktop");

        Assert.False(bridge.IsAvailable);
        var error = Assert.Throws<JavaBridgeUnavailableException>(() => bridge.FindClass("com.example.Player"));
        Assert.Equal("The Java bridge is not available on this platform.", error.Message);
    }

    [Fact]
    public void The_recording_bridge_records_calls_with_their_thread_and_scripted_results()
    {
        var bridge = new RecordingJavaBridge { Results = { ["GetDeviceInfo"] = "{\"os\":\"test\"}" } };

        var activity = bridge.FindClass("com.example.Player").GetStatic("currentActivity");
        activity.RunOnUiThread(() => activity.Call("Pay", "{\"item\":1}"));
        var info = activity.CallString("GetDeviceInfo", "utf8");
        // GetProperties has no entry in Results, so the call yields null but is still recorded as
        // the fourth line.
        var none = activity.CallString("GetProperties", "osVer");

        Assert.Equal("{\"os\":\"test\"}", info);
        Assert.Null(none);
        Assert.Equal(
            [
                "com.example.Player.get currentActivity()",
                "com.example.Player.currentActivity.Pay({\"item\":1}) on UI thread",
                "com.example.Player.currentActivity.GetDeviceInfo(utf8)",
                "com.example.Player.currentActivity.GetProperties(osVer)",
            ],
            bridge.Calls.Select(c => c.ToString()));
    }

    [Fact]
    public void Messages_from_the_java_side_arrive_on_the_main_thread()
    {
        var (mainThread, received) = PumpedContext.Run(async context =>
        {
            var bridge = new RecordingJavaBridge();
            // The tuple carries the handler's own thread id, which is what shows where the message
            // was handled.
            var arrived = new TaskCompletionSource<(string, string, string, int)>();
            bridge.MessageReceived += (o, m, d) => arrived.TrySetResult((o, m, d, Environment.CurrentManagedThreadId));

            // Delivery starts on a pool thread on purpose: the id recorded by the handler matches
            // mainThread only if the bridge moved the message across.
            await Task.Run(() => bridge.DeliverMessage("QuenzaSdk", "LoginCallBack", "{\"ok\":true}"));
            return (context.ThreadId, await arrived.Task.WaitAsync(TimeSpan.FromSeconds(5)));
        });

        Assert.Equal(("QuenzaSdk", "LoginCallBack", "{\"ok\":true}", mainThread), received);
    }
}
