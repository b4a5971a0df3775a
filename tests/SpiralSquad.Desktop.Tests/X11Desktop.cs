using System.Runtime.InteropServices;
using Rl = Raylib_cs.Raylib;

namespace SpiralSquad.Desktop.Tests;

/// <summary>
/// The X display as a desktop user sets it up and uses it: its scale setting (the Xft.dpi resource, which the
/// window library reads when a window opens) and the real pointer, moved and clicked through the XTEST
/// extension, so input takes the whole way from the X server through the window library into the game.
/// </summary>
sealed partial class X11Desktop : IDisposable
{
    const string X11 = "libX11.so.6";
    const string XTest = "libXtst.so.6";
    const nuint StringType = 31;
    const int ReplaceMode = 0;

    readonly nint display;
    readonly nuint root;
    readonly nuint resources;
    readonly string? resourcesBefore;
    readonly (int x, int y) pointerBefore;

    X11Desktop(nint display)
    {
        this.display = display;
        root = XDefaultRootWindow(display);
        resources = XInternAtom(display, "RESOURCE_MANAGER", 0);
        var before = XResourceManagerString(display);
        resourcesBefore = before == 0 ? null : Marshal.PtrToStringUTF8(before);
        XQueryPointer(display, root, out _, out _, out pointerBefore.x, out pointerBefore.y, out _, out _, out _);
    }

    /// <summary>
    /// The display with its desktop scale set to <paramref name="dpi"/>/96 for the windows opened from now on,
    /// until disposed; skips the test without a display or the XTEST extension.
    /// </summary>
    public static X11Desktop ScaledTo(int dpi)
    {
        WindowFixture.SkipWithoutDisplay();
        Assert.SkipUnless(OperatingSystem.IsLinux(), "the desktop scale is set through X11");
        Assert.SkipUnless(NativeLibrary.TryLoad(XTest, out _), $"{XTest} is not installed (the XTEST pointer)");
        var display = XOpenDisplay(0);
        Assert.SkipWhen(display == 0, "the X display does not answer");
        var desktop = new X11Desktop(display);
        desktop.SetResources($"Xft.dpi:\t{dpi}\n");
        return desktop;
    }

    /// <summary>Moves the pointer to a point of the window, in the window's own pixels from its top-left corner.</summary>
    public void MoveTo(Vector2 inWindow)
    {
        var origin = Rl.GetWindowPosition();
        XTestFakeMotionEvent(display, -1, (int)MathF.Round(origin.X + inWindow.X), (int)MathF.Round(origin.Y + inWindow.Y), 0);
        // A round trip: the event is on its way to the window before the next frame polls for it.
        XSync(display, 0);
    }

    /// <summary>Presses or releases the left button where the pointer is.</summary>
    public void Button(bool down)
    {
        XTestFakeButtonEvent(display, 1, down ? 1 : 0, 0);
        XSync(display, 0);
    }

    void SetResources(string text)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        XChangeProperty(display, root, resources, StringType, 8, ReplaceMode, bytes, bytes.Length);
        XSync(display, 0);
    }

    /// <summary>Puts the display back as it was: the pointer where it stood (later windows must not find it over them) and the resources.</summary>
    public void Dispose()
    {
        Button(false);
        XTestFakeMotionEvent(display, -1, pointerBefore.x, pointerBefore.y, 0);
        if (resourcesBefore is null)
        {
            XDeleteProperty(display, root, resources);
            XSync(display, 0);
        }
        else SetResources(resourcesBefore);
        XCloseDisplay(display);
    }

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial nint XResourceManagerString(nint display);

    [LibraryImport(X11)]
    private static partial int XChangeProperty(nint display, nuint window, nuint property, nuint type, int format, int mode, byte[] data, int elements);

    [LibraryImport(X11)]
    private static partial int XDeleteProperty(nint display, nuint window, nuint property);

    [LibraryImport(X11)]
    private static partial int XSync(nint display, int discard);

    [LibraryImport(X11)]
    private static partial int XQueryPointer(nint display, nuint window, out nuint root, out nuint child, out int rootX, out int rootY, out int windowX, out int windowY, out uint buttons);

    [LibraryImport(XTest)]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);

    [LibraryImport(XTest)]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);
}
