using System.Numerics;
using System.Runtime.InteropServices;
using DojoDuel.Desktop;
using DojoDuel.Engine;

namespace DojoDuel.Tests.Desktop;

/// <summary>
/// Clicks in the real window that a poll once a frame cannot see: the button goes down and up (and the pointer moves
/// off) between two frames, sent to the X server as a device would.
/// </summary>
[Collection(VirtualDisplay.ThisProcess)]
public sealed partial class QuickClickWindowTests
{
    [LibraryImport("libX11.so.6")] private static partial IntPtr XOpenDisplay(IntPtr pName);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(IntPtr pDisplay);
    [LibraryImport("libX11.so.6")] private static partial int XFlush(IntPtr pDisplay);
    [LibraryImport("libX11.so.6")] private static partial nuint XDefaultRootWindow(IntPtr pDisplay);
    [LibraryImport("libX11.so.6")]
    private static partial int XQueryPointer(IntPtr pDisplay, nuint pWindow, out nuint pRoot, out nuint pChild, out int pRootX, out int pRootY,
        out int pWinX, out int pWinY, out uint pMask);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeMotionEvent(IntPtr pDisplay, int pScreen, int pX, int pY, nuint pDelay);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeButtonEvent(IntPtr pDisplay, uint pButton, int pPress, nuint pDelay);

    [Fact]
    public void AClickQuickerThanAFrameAndOneReleasedJustBeforeThePointerLeavesEachPressTheButtonOnce()
    {
        using var xvfb = VirtualDisplay.EnsureDisplay();
        var rt = new Runtime(new RuntimeOptions { prefsPath = null, seed = 3 });
        int clicks = 0;
        rt.Scenes.Add(SceneDefinition.Simple("Button", r =>
        {
            var canvas = new GameObject(r, "Canvas");
            canvas.transform.localPosition = Canvas.Centre;
            canvas.AddComponent<Canvas>();
            var go = new GameObject(r, "Go", canvas.transform);
            go.AddComponent<Image>().size = new Vector2(600, 400);
            go.AddComponent<Button>().Bind("Go", () => clicks++);
        }));
        rt.Scenes.LoadSceneImmediate(0);
        using var host = DesktopHost.Open(new DesktopOptions { vsync = false, audio = false });
        host.Attach(rt);
        var device = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, device);
        XQueryPointer(device, XDefaultRootWindow(device), out _, out _, out int restX, out int restY, out _, out _, out _);
        try
        {
            Assert.True(Frames(host, () => host.ButtonFeedListening), "the X server's button events are not heard");
            var at = Raylib_cs.Raylib.GetWindowPosition();
            int cx = (int)at.X + host.Width / 2, cy = (int)at.Y + host.Height / 2;
            void Send(Action pEvents)
            {
                pEvents();
                XFlush(device);
            }

            // Down and up with no frame between, twice: the first press over the window also hands it the buttons.
            for (int n = 1; n <= 2; n++)
            {
                Send(() =>
                {
                    XTestFakeMotionEvent(device, -1, cx, cy, 0);
                    XTestFakeButtonEvent(device, 1, 1, 0);
                    XTestFakeButtonEvent(device, 1, 0, 0);
                });
                Assert.True(Frames(host, () => clicks == n), $"quick click {n} did not press the button");
                Frames(host, () => false, 10);
                Assert.Equal(n, clicks);
            }
            Assert.True(host.ButtonsAsTheyHappen);

            // Held over a few frames, released on the button, and the pointer gone far off before the next frame.
            Send(() => XTestFakeButtonEvent(device, 1, 1, 0));
            Frames(host, () => false, 3);
            Send(() => XTestFakeButtonEvent(device, 1, 0, 0));
            Thread.Sleep(20);
            Send(() => XTestFakeMotionEvent(device, -1, (int)at.X + 5, (int)at.Y + 5, 0));
            Assert.True(Frames(host, () => clicks == 3), "the click released on the button was placed where the pointer went");
            Frames(host, () => false, 5);
            Assert.Equal(3, clicks);
        }
        finally
        {
            // Where it was: the next window's pictures must not show a button under the pointer.
            XTestFakeMotionEvent(device, -1, restX, restY, 0);
            XCloseDisplay(device);
        }
    }

    /// <summary>Frames until the condition holds (at most <paramref name="pMost"/>, a few seconds' worth by default).</summary>
    static bool Frames(DesktopHost pHost, Func<bool> pUntil, int pMost = 300)
    {
        for (int i = 0; i < pMost; i++)
        {
            if (pUntil()) return true;
            Assert.True(pHost.Frame());
            Thread.Sleep(5);
        }
        return pUntil();
    }
}
