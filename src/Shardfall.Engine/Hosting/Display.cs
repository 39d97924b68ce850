using System.Runtime.InteropServices;

namespace Shardfall.Engine.Hosting;

/// <summary>
/// Whether a window can be opened here. Opening a raylib window without a display kills the process from
/// native code, so the host asks first and the App can exit with a clear message instead.
/// </summary>
public static unsafe class Display
{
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
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            reason = $"no display: libX11.so.6 is not installed, so no window can be opened on DISPLAY={display}.";
            return false;
        }
        var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        // libX11 stays loaded: raylib's window system needs it right after this check anyway.
        nint d = open(0);
        if (d == 0)
        {
            reason = $"no display: cannot connect to the X server at DISPLAY={display}.";
            return false;
        }
        close(d);
        reason = "";
        return true;
    }
}
