using System.Diagnostics;
using System.Globalization;
using Kestova.Engine.Core;
using Kestova.Game.UI;

namespace Kestova;

/// <summary>
/// Times the start of the game, from the process's start to the first frame in which the first screen is
/// shown and takes input, and logs it as one line with the way points in between (the runtime, the window,
/// the first scene built, the first frame drawn, the profile read, the interface set up, the first screen asked for,
/// the steps of its entrance), each with the frame it was passed in, and the time the JIT spent compiling. A frame
/// counts as drawn when the next one begins, so the figure includes drawing and handing the picture over.
/// </summary>
internal sealed class StartupReport : IFrameSystem
{
    private readonly Stopwatch _sinceMain = Stopwatch.StartNew();
    private readonly double _mainAtMs = SinceProcessStart();
    private readonly List<(string What, double Ms, int Frame)> _marks = new();
    private int _frames;
    private string? _entrance;
    private string? _asked;
    private int _readyFrame = -1;
    private bool _done;
    private readonly TaskCompletionSource _takesInput = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>The one report of this process; started first thing in Main.</summary>
    public static StartupReport Instance { get; } = new();

    /// <summary>Done once the first screen is shown and takes input.</summary>
    public Task TakesInput => _takesInput.Task;

    /// <summary>Milliseconds from the process's start to now.</summary>
    public double Now => _mainAtMs + _sinceMain.Elapsed.TotalMilliseconds;

    /// <summary>Notes a way point at the present time (once per name).</summary>
    public void Mark(string what)
    {
        if (!_done && !_marks.Exists(m => m.What == what))
        {
            _marks.Add((what, Now, _frames - 1));
        }
    }

    /// <summary>The start-up asked for its first screen.</summary>
    public void ScreenAsked(string screen)
    {
        _asked ??= screen;
        Mark("asked");
    }

    public void OnInput()
    {
        if (_done)
        {
            return;
        }

        // The previous frame has been drawn and handed over by now.
        if (_frames == 1)
        {
            Mark("first frame drawn");
        }

        if (_readyFrame >= 0)
        {
            _done = true;
            Log.Info(Line());
            _takesInput.TrySetResult();
        }

        _frames++;
    }

    public void OnEndOfFrame()
    {
        if (_done || _readyFrame >= 0)
        {
            return;
        }

        if (_asked is not null && UisManager.Exists)
        {
            NoteEntrance();
            if (UisManager.CurrentScreen is { } screen && screen.GetType().Name == _asked && screen.State == WidgetStateType.Visible && !UisManager.BlockInput)
            {
                _readyFrame = _frames - 1;
            }
        }
    }

    /// <summary>The first screen's entrance: the blackout fades in, the screen shows, the blackout fades out, the screen's widgets show.</summary>
    private void NoteEntrance()
    {
        var blackout = UisManager.Registered.OfType<ScreenBlackoutWidget>().FirstOrDefault();
        var screen = UisManager.CurrentScreen;
        var phase = _entrance;
        if (phase is null && blackout?.State == WidgetStateType.Visible)
        {
            phase = "blackout in";
        }
        else if (phase == "blackout in" && screen?.State == WidgetStateType.Visible)
        {
            phase = "screen in";
        }
        else if (phase == "screen in" && blackout?.State == WidgetStateType.Hidden)
        {
            phase = "blackout out";
        }
        else if (phase == "blackout out" && screen is not null && screen.EnabledWidgets.All(w => w.State == WidgetStateType.Visible))
        {
            phase = "widgets in";
        }

        if (phase != _entrance)
        {
            _entrance = phase;
            Mark(phase!);
        }
    }

    private string Line()
    {
        var c = CultureInfo.InvariantCulture;
        var parts = string.Join(", ", _marks.Select(m => m.Frame >= 0 ? string.Create(c, $"{m.What} {m.Ms:F0}@{m.Frame}") : string.Create(c, $"{m.What} {m.Ms:F0}")));
        var jit = System.Runtime.JitInfo.GetCompilationTime();
        return string.Create(c, $"Start-up: {_asked} takes input {Now:F0} ms after the process started, in frame {_readyFrame} (ms: main {_mainAtMs:F0}, {parts}; JIT {jit.TotalMilliseconds:F0} over {System.Runtime.JitInfo.GetCompiledMethodCount()} methods, GC pauses {GC.GetTotalPauseDuration().TotalMilliseconds:F0} over {GC.CollectionCount(0)} collections, {GC.CollectionCount(2)} full).");
    }

    private static double SinceProcessStart()
    {
        try
        {
            using var process = Process.GetCurrentProcess();
            return (DateTime.Now - process.StartTime).TotalMilliseconds;
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return 0;
        }
    }
}
