namespace Vantor.Corvale.TestSupport;

/// <summary>Window tests run only under a display (Xvfb in CI); with CORVALE_REQUIRE_DISPLAY=1 a missing one fails them instead.</summary>
public static class Display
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
