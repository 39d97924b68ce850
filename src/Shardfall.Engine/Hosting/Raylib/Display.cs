using System.Runtime.InteropServices;

namespace Shardfall.Engine.Hosting;

/// <summary>
/// Whether a window can be opened here. Opening a raylib window without a display kills the process from
/// native code, so the host asks first and the App can exit with a clear message instead.
/// </summary>
/// <remarks>
/// The probe's connection is kept open until a window has its own (<see cref="ReleaseProbe"/>, which the host
/// calls once its window is up). An X server started without -noreset resets itself when its last client
/// leaves and refuses connections meanwhile: a probe that opened and closed at once could be that last client,
/// and the window's own connection a moment later would be refused. A refused probe is tried again briefly
/// for the same reason.
/// </remarks>
public static unsafe class Display
{
    private const int ProbeAttempts = 5;
    private const int ProbeRetryMilliseconds = 100;
    private static readonly object s_gate = new();
    private static nint s_x11;
    private static nint s_probe;

    /// <summary>True when a window can be opened; otherwise <paramref name="reason"/> says why, for a person to read.</summary>
    public static bool IsAvailable(out string reason)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            reason = "";
            return true;
        }
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "no display: DISPLAY is not set (run under a desktop session, or headless with --headless, or under xvfb-run).";
            return false;
        }
        lock (s_gate)
        {
            if (s_probe != 0)
            {
                reason = "";
                return true;
            }
            // libX11 stays loaded: raylib's window system needs it right after this check anyway.
            if (s_x11 == 0 && !NativeLibrary.TryLoad("libX11.so.6", out s_x11))
            {
                reason = $"no display: libX11.so.6 is not installed, so no window can be opened on DISPLAY={display}.";
                return false;
            }
            var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(s_x11, "XOpenDisplay");
            for (int attempt = 1; attempt <= ProbeAttempts && s_probe == 0; attempt++)
            {
                s_probe = open(0);
#pragma warning disable RS0030 // a display server still starting gets a moment before the probe asks again
                if (s_probe == 0 && attempt < ProbeAttempts) Thread.Sleep(ProbeRetryMilliseconds);
#pragma warning restore RS0030
            }
            if (s_probe == 0)
            {
                reason = $"no display: cannot connect to the X server at DISPLAY={display}.";
                return false;
            }
        }
        reason = "";
        return true;
    }

    /// <summary>Closes the probe's connection (once a window holds its own); the next probe opens a new one.</summary>
    public static void ReleaseProbe()
    {
        lock (s_gate)
        {
            if (s_probe == 0) return;
            var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(s_x11, "XCloseDisplay");
            close(s_probe);
            s_probe = 0;
        }
    }
}
