using Vantor.Corvale.Platform.Frame;

namespace Vantor.Corvale.TestSupport;

/// <summary>Window tests need a reachable X server: they skip without one, unless CORVALE_REQUIRE_DISPLAY=1 makes that a failure (as in CI).</summary>
public static class WindowDisplay
{
    public static void Require()
    {
        // A stale DISPLAY would otherwise reach the native window library, which takes the process down.
        var problem = DisplayCheck.Problem();
        if (problem is not null && Environment.GetEnvironmentVariable("CORVALE_REQUIRE_DISPLAY") == "1")
        {
            Assert.Fail("CORVALE_REQUIRE_DISPLAY=1 but " + problem);
        }

        Skip.If(problem is not null, "window tests need an X server (Xvfb): " + problem);
    }
}
