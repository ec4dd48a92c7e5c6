using System.Diagnostics;
using System.Globalization;

namespace Kestova.Engine.Hosting;

/// <summary>The parts of a frame the frame report times.</summary>
public enum FramePhase
{
    /// <summary>The game's own frame: input, physics, behaviours, routines, layout.</summary>
    Update,

    /// <summary>Finding what to draw: cameras, lights, renderers, culling and sorting.</summary>
    Gather,

    /// <summary>Drawing the sun's shadow map.</summary>
    Shadow,

    /// <summary>Drawing the scene for each camera.</summary>
    Main,

    /// <summary>Building and drawing the interface.</summary>
    Interface,

    /// <summary>Handing the frame to the display (and any wait for it).</summary>
    Swap,
}

/// <summary>
/// Writes one CSV line per frame: the time of each phase in milliseconds, the draw calls, the
/// triangles and the bytes the main thread allocated during the frame. The timer runs from one mark
/// to the next, so the phases add up to the frame. Writing a line allocates nothing, so the report
/// does not disturb the allocation figures it makes.
/// </summary>
public sealed class FrameStatsRecorder : IDisposable
{
    public const string Header = "frame,update_ms,gather_ms,shadow_ms,main_ms,interface_ms,swap_ms,total_ms,draw_calls,triangles,allocated_bytes";

    private readonly StreamWriter _writer;
    private readonly double[] _ms = new double[6];
    private readonly char[] _line = new char[256];
    private long _mark;
    private long _frameStart;
    private long _allocatedAtStart;
    private bool _inFrame;

    public FrameStatsRecorder(string path)
    {
        string full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { Length: > 0 } dir)
        {
            Directory.CreateDirectory(dir);
        }

        _writer = new StreamWriter(full, append: false) { AutoFlush = false, NewLine = "\n" };
        _writer.WriteLine(Header);
        FilePath = full;
    }

    /// <summary>The report's file.</summary>
    public string FilePath { get; }

    public int Frames { get; private set; }

    public void BeginFrame()
    {
        Array.Clear(_ms);
        _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        _frameStart = Stopwatch.GetTimestamp();
        _mark = _frameStart;
        _inFrame = true;
    }

    /// <summary>The time since the last mark went to this phase.</summary>
    public void Mark(FramePhase phase)
    {
        if (!_inFrame)
        {
            return;
        }

        long now = Stopwatch.GetTimestamp();
        _ms[(int)phase] += Stopwatch.GetElapsedTime(_mark, now).TotalMilliseconds;
        _mark = now;
    }

    public void EndFrame(int drawCalls, long triangles)
    {
        if (!_inFrame)
        {
            return;
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart;
        double total = Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds;
        _inFrame = false;
        Span<char> line = _line;
        int n = 0;
        Append(line, ref n, Frames);
        foreach (double ms in _ms)
        {
            line[n++] = ',';
            Append(line, ref n, ms);
        }

        line[n++] = ',';
        Append(line, ref n, total);
        line[n++] = ',';
        Append(line, ref n, drawCalls);
        line[n++] = ',';
        Append(line, ref n, triangles);
        line[n++] = ',';
        Append(line, ref n, allocated);
        line[n++] = '\n';
        _writer.Write(line[..n]);
        Frames++;
    }

    public void Dispose()
    {
        _writer.Flush();
        _writer.Dispose();
    }

    private static void Append(Span<char> line, ref int n, long value)
    {
        value.TryFormat(line[n..], out int written, default, CultureInfo.InvariantCulture);
        n += written;
    }

    private static void Append(Span<char> line, ref int n, double value)
    {
        value.TryFormat(line[n..], out int written, "0.000", CultureInfo.InvariantCulture);
        n += written;
    }
}
