namespace Vantor.Corvale.TestSupport;

/// <summary>Window tests need an X server: they skip without one, unless CORVALE_REQUIRE_DISPLAY=1 makes that a failure (as in CI).</summary>
public static class WindowDisplay
{
    public static void Require()
    {
        var hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (!hasDisplay && Environment.GetEnvironmentVariable("CORVALE_REQUIRE_DISPLAY") == "1")
        {
            Assert.Fail("CORVALE_REQUIRE_DISPLAY=1 but no DISPLAY is set");
        }

        Skip.IfNot(hasDisplay, "no DISPLAY: window tests need an X server (Xvfb)");
    }
}
