/*
 * Strikes Escape, Backspace and Return at a real window while no frame is running, then checks
 * that the engine's input still reports all three. The test holds its own X connection beside the
 * one behind the GameHost window, finds that window by its title, focuses it and sends the strokes
 * through the server. Frames run only after the server has processed every press and release, so
 * the window's next poll meets both together. A watcher component gathers what the input showed
 * over those frames, and the assertions read it at the end.
 */
using System.Runtime.InteropServices;
using Pondrel.Engine;

namespace Pondrel.Engine.Tests;

/// <summary>
/// Keys struck faster than a frame: the display gets the press and the release before the window polls again, as a
/// quick tap does during a slow frame. The fake key strokes go through the X test extension, as a keyboard's would.
/// </summary>
[Collection("Engine")]
public sealed class KeyTapWindowTests
{
    /// <summary>
    /// Gathers input over frames and never clears it: a tap may show in a single frame, and the
    /// test looks only after several have run.
    /// </summary>
    private sealed class KeyWatch : Component
    {
        public bool Back, Backspace, Enter;
        public readonly HashSet<string> Keys = new();
        protected override void Update()
        {
            var input = Input.Current;
            Back |= input.BackKey;
            Backspace |= input.Backspace;
            Enter |= input.Enter;
            Keys.UnionWith(input.KeysDown);
        }
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern byte XKeysymToKeycode(IntPtr display, nuint keysym);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, bool discard);
    [DllImport("libX11.so.6")] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out uint count);
    [DllImport("libX11.so.6")] private static extern int XFetchName(IntPtr display, nuint window, out IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XFree(IntPtr data);
    [DllImport("libX11.so.6")] private static extern int XSetInputFocus(IntPtr display, nuint window, int revertTo, nuint time);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, bool press, nuint delay);
    [DllImport("libXtst.so.6")] private static extern int XTestQueryExtension(IntPtr display, out int eventBase, out int errorBase, out int major, out int minor);

    /// <summary>
    /// Returns zero, which the test turns into a skip, when there is no display or no test
    /// extension. A missing library surfaces here too, as native imports are resolved at their
    /// first call. The caller must close a display it gets.
    /// </summary>
    private static IntPtr OpenTestDisplay()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return IntPtr.Zero;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return display;
            if (XTestQueryExtension(display, out _, out _, out _, out _) != 0) return display;
            XCloseDisplay(display);
            return IntPtr.Zero;
        }
        catch (DllNotFoundException) { return IntPtr.Zero; }
    }

    /// <summary>The top window of that title (other test hosts may have windows open on the same display).</summary>
    private static nuint FindWindow(IntPtr x, string title)
    {
        // Only direct children of the root window are listed; the array belongs to Xlib's
        // allocator, hence the XFree in the finally block.
        XQueryTree(x, XDefaultRootWindow(x), out _, out _, out var children, out uint count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                // Window ids are pointer-sized in the array: on 64-bit Linux the third child (i =
                // 2) is read at byte 16.
                var w = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (XFetchName(x, w, out var name) == 0 || name == IntPtr.Zero) continue;
                bool match = Marshal.PtrToStringUTF8(name) == title;
                XFree(name);
                if (match) return w;
            }
            return 0;
        }
        finally { if (children != IntPtr.Zero) XFree(children); }
    }

    [SkippableFact]
    public void Keys_pressed_and_released_within_one_poll_still_reach_the_frame()
    {
        var x = OpenTestDisplay();
        Skip.If(x == IntPtr.Zero, "No X display with the test extension (libXtst): run under Xvfb, as .ci/run does.");
        try
        {
            // A fresh GUID keeps the title unique among windows on the display.
            var title = "key taps " + Guid.NewGuid().ToString("N");
            using var host = new GameHost(new RaylibBackend(200, 200, title, multisampling: false), Scene.Reset());
            var watch = new Node("watch").AddComponent<KeyWatch>();
            host.RunFrame();
            var window = FindWindow(x, title);
            Assert.NotEqual((nuint)0, window);
            // Another test's window may take the focus meanwhile: strike again until the strokes reach ours.
            for (int attempt = 0; attempt < 5 && !watch.Keys.Contains("Escape"); attempt++)
            {
                XSetInputFocus(x, window, 2, 0);
                foreach (nuint keysym in new nuint[] { 0xff1b, 0xff08, 0xff0d }) // Escape, BackSpace, Return
                {
                    // The test extension takes keycodes, which depend on the server's keyboard
                    // mapping, so each keysym is looked up first.
                    uint code = XKeysymToKeycode(x, keysym);
                    XTestFakeKeyEvent(x, code, true, 0);
                    XTestFakeKeyEvent(x, code, false, 0);
                }
                // Sends the buffered requests and waits until the server has handled them; without
                // it the strokes could still sit in this connection's buffer while the frames run.
                XSync(x, false);
                Thread.Sleep(50);
                for (int i = 0; i < 3; i++) host.RunFrame();
            }

            Assert.Contains("Escape", watch.Keys);
            Assert.True(watch.Back, "a quick Escape was not the back key");
            Assert.True(watch.Backspace, "a quick Backspace was lost");
            Assert.True(watch.Enter, "a quick Enter was lost");
        }
        finally { XCloseDisplay(x); }
    }
}
