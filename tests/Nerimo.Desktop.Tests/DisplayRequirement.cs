using Xunit;

namespace Nerimo.Desktop.Tests;

/// <summary>
/// Window tests need an X display. Without one they are skipped with the reason, unless
/// NERIMO_REQUIRE_DISPLAY=1 (as CI sets it): then a missing display is a failure.
/// </summary>
public static class DisplayRequirement
{
    public static void Ensure()
    {
        if (DesktopHost.HasDisplay()) return;
        const string reason = "no display (DISPLAY is not set); run under xvfb-run -a";
        if (Environment.GetEnvironmentVariable("NERIMO_REQUIRE_DISPLAY") == "1")
            Assert.Fail(reason + ", and NERIMO_REQUIRE_DISPLAY=1 asks for the window tests to run");
        Skip.If(true, reason);
    }
}
