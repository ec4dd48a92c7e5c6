/*
 * Starts the real game in a window, sends it two X11 close requests and checks that the first only
 * brings up a question while the second ends the game with its data written. The test reads the
 * game's error stream to learn when the main menu takes input, and only then sends the first
 * request. The nested X11 class finds the window by title and process id and sends the message,
 * opening a connection of its own for each call. The dump and the profile are checked last, after
 * the process is gone.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Kestova.Tests;

/// <summary>The window's close button (what a window manager sends for it and for Alt+F4) asks before the game ends.</summary>
public class WindowCloseTests
{
    [DisplayFact]
    public void Closing_the_window_asks_first_and_a_second_close_ends_the_game_with_the_profile_saved()
    {
        // The close request is sent the X11 way.
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return;
        }

        var folder = ProgramRun.TempFolder();
        var data = Path.Combine(folder, "data");
        var dump = Path.Combine(folder, "ui.json");
        // ProgramRun.Run is no use here, as it returns only once the game has ended; this test
        // needs the live process, its id and its log.
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Kestova.dll"), "--data-dir", data, "--ui-dump", dump })
        {
            start.ArgumentList.Add(a);
        }

        // The output handlers run on other threads while the test searches the log, hence a
        // concurrent collection.
        var log = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var game = new Process { StartInfo = start };
        // Standard output is read and dropped: left unread, a full pipe would block the game.
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, e) =>
        {
            // A null line marks the end of the stream and is not logged.
            if (e.Data is { } line)
            {
                log.Enqueue(line);
            }
        };
        game.Start();
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            // Other tests' games may have windows of the same name open on this display: take this game's own.
            var window = X11.WaitForWindow("Kestova", game.Id, TimeSpan.FromSeconds(60));
            Assert.True(window != 0, "the game's window did not appear");

            // Once the main menu takes input, close the window as a window manager would.
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(90);
            // Ends on the log line, the deadline or the game's exit; the two assertions after it
            // tell which it was.
            while (!log.Any(l => l.Contains("Start-up: MainMenuScreen takes input", StringComparison.Ordinal)) && DateTime.UtcNow < until && !game.HasExited)
            {
                Thread.Sleep(200);
            }

            Assert.False(game.HasExited, "the game ended before its main menu took input");
            Assert.Contains(log, l => l.Contains("Start-up: MainMenuScreen takes input", StringComparison.Ordinal));
            X11.AskToClose(window);
            // WaitForExit returns false when the time runs out, so this requires the game to be
            // still running three seconds after the first request.
            Assert.False(game.WaitForExit(3000), "the first close ended the game without asking");

            X11.AskToClose(window);
            Assert.True(game.WaitForExit(30000), "the second close did not end the game");
            Assert.Equal(0, game.ExitCode);
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
            }
        }

        // The overload without a timeout also waits until the redirected streams are read to their
        // end, so the log is complete before it is searched for errors.
        game.WaitForExit();
        Assert.DoesNotContain(log, l => l.Contains("[Error]", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(data, "profile.dat")), "the profile was saved on the way out");
        using var ui = JsonDocument.Parse(File.ReadAllText(dump));
        // The question must still be listed at the end, which shows that the second close came
        // while it was open.
        Assert.Contains(ui.RootElement.GetProperty("windows").EnumerateArray(), w => w.GetString() == "QuitGameWindow");
    }

    /// <summary>Just enough of the X client library to find a window by name and ask it to close.</summary>
    private static class X11
    {
        /// <summary>
        /// The library is loaded at the first call into it, so the test's early return on other
        /// systems keeps it from being needed there.
        /// </summary>
        private const string Lib = "libX11.so.6";

        /// <summary>
        /// Searches the whole window tree every 250 ms, because the window appears some time after
        /// the process starts. Returns 0 when no display can be opened or the time is up; 0 is no
        /// valid window id.
        /// </summary>
        public static ulong WaitForWindow(string name, int pid, TimeSpan timeout)
        {
            var display = XOpenDisplay(null);
            if (display == IntPtr.Zero)
            {
                return 0;
            }

            try
            {
                var until = DateTime.UtcNow + timeout;
                while (DateTime.UtcNow < until)
                {
                    if (Find(display, XDefaultRootWindow(display), name, pid) is { } found and not 0)
                    {
                        return found;
                    }

                    Thread.Sleep(250);
                }

                return 0;
            }
            finally
            {
                XCloseDisplay(display);
            }
        }

        /// <summary>Sends the window the close request (WM_PROTOCOLS with WM_DELETE_WINDOW).</summary>
        public static void AskToClose(ulong window)
        {
            var display = XOpenDisplay(null);

            // A window that is already gone is the test's failure to report, not a reason for the X library to end the test process.
            var previous = XSetErrorHandler(IgnoreErrorsPointer);
            try
            {
                var message = new XClientMessageEvent
                {
                    Type = 33,
                    Window = window,
                    MessageType = XInternAtom(display, "WM_PROTOCOLS", false),
                    Format = 32,
                };
                // The first data item names the protocol meant, here the request to close; the
                // remaining ones stay 0.
                message.Data0 = (long)XInternAtom(display, "WM_DELETE_WINDOW", false);
                var ev = new XEvent { Client = message };
                // With an empty event mask, the X server delivers the event to the client that
                // created the window, which is the game.
                XSendEvent(display, window, false, 0, ref ev);
                // Sends the buffered requests and waits until the server has handled them, so that
                // an error for a vanished window arrives while the silent handler is still set.
                XSync(display, false);
            }
            finally
            {
                // The connection is closed before the old handler returns, since closing can still
                // deliver errors. The handler is one per process, not per connection, so it must
                // be put back.
                XCloseDisplay(display);
                XSetErrorHandler(previous);
            }
        }

        private static readonly ErrorHandler IgnoreErrors = (_, _) => 0;

        /// <summary>
        /// Native code holds only this pointer, so the delegate must stay in a static field or it
        /// could be collected. Static fields are initialised in the order they are written:
        /// IgnoreErrors has to stay above this one.
        /// </summary>
        private static readonly IntPtr IgnoreErrorsPointer = Marshal.GetFunctionPointerForDelegate(IgnoreErrors);

        private delegate int ErrorHandler(IntPtr display, IntPtr error);

        /// <summary>
        /// Searches depth first, the window itself before its children, and returns null if neither
        /// it nor anything below it has both the title and the process id.
        /// </summary>
        private static ulong? Find(IntPtr display, ulong window, string name, int pid)
        {
            if (XFetchName(display, window, out var text) != 0 && text != IntPtr.Zero)
            {
                var title = Marshal.PtrToStringUTF8(text);
                XFree(text);
                if (title == name && ProcessOf(display, window) == pid)
                {
                    return window;
                }
            }

            // XQueryTree returns 0 on failure, and a window without children gives a null list; in
            // both cases there is nothing to free.
            if (XQueryTree(display, window, out _, out _, out var children, out var count) == 0 || children == IntPtr.Zero)
            {
                return null;
            }

            try
            {
                for (var i = 0; i < count; i++)
                {
                    // Window ids are C unsigned longs, 8 bytes each on 64-bit Linux: the child at
                    // index 2 is read from byte 16.
                    var child = (ulong)Marshal.ReadInt64(children, i * 8);
                    if (Find(display, child, name, pid) is { } found)
                    {
                        return found;
                    }
                }

                return null;
            }
            finally
            {
                XFree(children);
            }
        }

        /// <summary>The process that made the window, as it declared itself (_NET_WM_PID); 0 when it did not.</summary>
        private static long ProcessOf(IntPtr display, ulong window)
        {
            const ulong cardinal = 6;
            var atom = XInternAtom(display, "_NET_WM_PID", false);
            // This call reports success as 0, the reverse of XFetchName and XQueryTree. It asks
            // for a single item of the type cardinal; a property that is not set gives no data.
            if (XGetWindowProperty(display, window, atom, 0, 1, false, cardinal, out _, out var format, out var items, out _, out var data) != 0 || data == IntPtr.Zero)
            {
                return 0;
            }

            try
            {
                // Format 32 items come as C longs.
                return format == 32 && items == 1 ? Marshal.ReadInt64(data) : 0;
            }
            finally
            {
                XFree(data);
            }
        }

        /// <summary>
        /// Fields follow the C struct in order and width for 64-bit Linux, with C longs as 8 bytes.
        /// Type is padded to 8, so Data0 lies at offset 56 and the struct takes 96 bytes;
        /// reordering or resizing a field would garble the message.
        /// </summary>
        [StructLayout(LayoutKind.Sequential)]
        private struct XClientMessageEvent
        {
            public int Type;
            public ulong Serial;
            public int SendEvent;
            public IntPtr Display;
            public ulong Window;
            public ulong MessageType;
            public int Format;
            public long Data0;
            public long Data1;
            public long Data2;
            public long Data3;
            public long Data4;
        }

        /// <summary>
        /// Xlib's XEvent is a union padded to 24 longs, 192 bytes. The message lies at its start,
        /// and the full size keeps native code from reading past the end.
        /// </summary>
        [StructLayout(LayoutKind.Explicit, Size = 192)]
        private struct XEvent
        {
            [FieldOffset(0)]
            public XClientMessageEvent Client;
        }

        [DllImport(Lib)]
        private static extern IntPtr XOpenDisplay(string? name);

        [DllImport(Lib)]
        private static extern int XCloseDisplay(IntPtr display);

        [DllImport(Lib)]
        private static extern ulong XDefaultRootWindow(IntPtr display);

        [DllImport(Lib)]
        private static extern int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);

        [DllImport(Lib)]
        private static extern int XFetchName(IntPtr display, ulong window, out IntPtr name);

        [DllImport(Lib)]
        private static extern int XFree(IntPtr data);

        /// <summary>
        /// A C# bool is passed as a 4-byte integer by default, which matches Xlib's Bool; the same
        /// goes for the other calls here.
        /// </summary>
        [DllImport(Lib)]
        private static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);

        [DllImport(Lib)]
        private static extern int XSendEvent(IntPtr display, ulong window, bool propagate, long mask, ref XEvent ev);

        [DllImport(Lib)]
        private static extern int XSync(IntPtr display, bool discard);

        [DllImport(Lib)]
        private static extern int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length, bool delete, ulong type, out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);

        [DllImport(Lib)]
        private static extern IntPtr XSetErrorHandler(IntPtr handler);
    }
}
