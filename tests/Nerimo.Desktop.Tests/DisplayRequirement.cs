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
        Require(false, "no display (DISPLAY is not set); run under xvfb-run -a");
    }

    /// <summary>Skips with <paramref name="reason"/> when the condition does not hold, or fails under NERIMO_REQUIRE_DISPLAY=1.</summary>
    public static void Require(bool condition, string reason)
    {
        if (condition) return;
        if (Environment.GetEnvironmentVariable("NERIMO_REQUIRE_DISPLAY") == "1")
            Assert.Fail(reason + ", and NERIMO_REQUIRE_DISPLAY=1 asks for the window tests to run");
        Skip.If(true, reason);
    }
}
