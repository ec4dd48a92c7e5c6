using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kestova.Engine.Hosting;
using Kestova.Engine.UI;

namespace Kestova.Bench;

/// <summary>
/// An interface frame with 40 visible labels (clocks, counters, prices) of which some change every
/// frame: the frame's cost with their text drawn (the window) and with text laid out only (headless).
/// </summary>
[MemoryDiagnoser]
public class LabelFrameBench
{
    private readonly UiDrawList _list = new();
    private readonly Label[] _labels = new Label[40];
    private readonly string[][] _texts = new string[40][];
    private HeadlessHost _host = null!;
    private int _frame;

    /// <summary>How many of the 40 labels change each frame.</summary>
    [Params(2, 30)]
    public int Changing { get; set; }

    /// <summary>Whether the text is drawn into pictures (the window) or only laid out (headless).</summary>
    [Params(true, false)]
    public bool Drawn { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1280, 720).Boot();
        UiSystem.Current.DrawText = Drawn;
        var canvas = UiFactory.Canvas();
        for (int i = 0; i < _labels.Length; i++)
        {
            var at = new Vector2(-800 + (i % 4 * 420), 450 - (i / 4 * 95));
            _labels[i] = UiFactory.Label(canvas.Transform, "L" + i, "", 40f, new Vector2(400, 80), at);
            _labels[i].Bold = i % 3 == 0;
            // Texts made up front: the game formats its own; this measures the interface alone.
            _texts[i] = Enumerable.Range(0, 64).Select(n => i % 2 == 0 ? $"{n / 6:00}:{n % 60:00}.{(n * 7) % 100:00}" : $"<b>Cash</b> {12500 + (n * 37):N0}").ToArray();
            _labels[i].Text = _texts[i][0];
        }

        _host.RunFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int Frame()
    {
        _frame++;
        for (int i = 0; i < Changing; i++)
        {
            _labels[i].Text = _texts[i][_frame & 63];
        }

        _host.RunFrame();
        if (Drawn)
        {
            UiSystem.Current.BuildDrawList(_list);
        }

        return _list.Vertices.Count;
    }
}
