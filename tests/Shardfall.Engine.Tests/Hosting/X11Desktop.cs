using System.Runtime.InteropServices;
using System.Text;

namespace Shardfall.Engine.Tests.Core;

/// <summary>
/// Another client of the X server, doing to a window what a desktop does: taking the keyboard focus away and
/// giving it back, and pressing the close button (the WM_DELETE_WINDOW message a window manager sends).
/// Works on a bare X server (Xvfb), where there is no window manager to minimise a window.
/// </summary>
internal sealed unsafe class X11Desktop : IDisposable
{
    private const int ClientMessage = 33;
    private const int RevertToParent = 2;
    private readonly nint _lib = NativeLibrary.Load("libX11.so.6");
    private readonly nint _display;

    public X11Desktop()
    {
        _display = ((delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(_lib, "XOpenDisplay"))(0);
        if (_display == 0) throw new InvalidOperationException("cannot connect to the X server");
    }

    /// <summary>The top-level window whose title is <paramref name="title"/>, or 0.</summary>
    public ulong FindWindow(string title)
    {
        var root = ((delegate* unmanaged<nint, ulong>)NativeLibrary.GetExport(_lib, "XDefaultRootWindow"))(_display);
        var query = (delegate* unmanaged<nint, ulong, ulong*, ulong*, ulong**, uint*, int>)NativeLibrary.GetExport(_lib, "XQueryTree");
        var fetch = (delegate* unmanaged<nint, ulong, byte**, int>)NativeLibrary.GetExport(_lib, "XFetchName");
        var free = (delegate* unmanaged<void*, int>)NativeLibrary.GetExport(_lib, "XFree");
        ulong r, p;
        ulong* children;
        uint count;
        if (query(_display, root, &r, &p, &children, &count) == 0) return 0;
        try
        {
            for (uint i = 0; i < count; i++)
            {
                byte* name = null;
                if (fetch(_display, children[i], &name) == 0 || name == null) continue;
                string found = Marshal.PtrToStringUTF8((nint)name) ?? "";
                free(name);
                if (found == title) return children[i];
            }
            return 0;
        }
        finally
        {
            if (children != null) free(children);
        }
    }

    /// <summary>Gives the keyboard focus to <paramref name="window"/>, or to no window at all when it is 0.</summary>
    public void Focus(ulong window)
    {
        ((delegate* unmanaged<nint, ulong, int, ulong, int>)NativeLibrary.GetExport(_lib, "XSetInputFocus"))(_display, window, RevertToParent, 0);
        Sync();
    }

    /// <summary>Presses the window's close button: WM_PROTOCOLS / WM_DELETE_WINDOW, as a window manager sends it.</summary>
    public void PressCloseButton(ulong window)
    {
        var ev = stackalloc long[24];
        var bytes = (byte*)ev;
        *(int*)(bytes + 0) = ClientMessage;
        *(ulong*)(bytes + 32) = window;
        *(ulong*)(bytes + 40) = Atom("WM_PROTOCOLS");
        *(int*)(bytes + 48) = 32;
        *(ulong*)(bytes + 56) = Atom("WM_DELETE_WINDOW");
        ((delegate* unmanaged<nint, ulong, int, long, void*, int>)NativeLibrary.GetExport(_lib, "XSendEvent"))(_display, window, 0, 0, ev);
        Sync();
    }

    private ulong Atom(string name)
    {
        var text = Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = text)
            return ((delegate* unmanaged<nint, byte*, int, ulong>)NativeLibrary.GetExport(_lib, "XInternAtom"))(_display, p, 0);
    }

    private void Sync() => ((delegate* unmanaged<nint, int, int>)NativeLibrary.GetExport(_lib, "XSync"))(_display, 0);

    public void Dispose() => ((delegate* unmanaged<nint, int>)NativeLibrary.GetExport(_lib, "XCloseDisplay"))(_display);
}
