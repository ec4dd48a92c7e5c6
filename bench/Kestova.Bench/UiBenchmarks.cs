using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kestova.Content.Scenes;
using Kestova.Engine.Hosting;
using Kestova.Engine.Rendering;
using Kestova.Engine.Text;
using Kestova.Engine.UI;
using Kestova.Game.UI;

namespace Kestova.Bench;

/// <summary>
/// Text and interface costs: drawing a label's text (a change), the cached path (no change),
/// one headless frame of the interface gallery, and building its draw list.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private readonly TextLabelRenderer _label = new();
    private readonly UiDrawList _list = new();
    private TextSettings _latin = null!;
    private TextSettings _hindi = null!;
    private TextSettings _japanese = null!;
    private int _counter;
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        InlineSprites.Register("cur1", new Texture(32, 32));
        _latin = new TextSettings { Text = "<b>Cash</b> <sprite name=cur1> 12,500", FontSize = 36, Width = 500, Height = 60, OutlineWidth = 2 };
        _hindi = _latin with { Text = "कार को पार्किंग में खड़ा करें", Font = FontLibrary.Get(FontScript.Hindi) };
        _japanese = _latin with { Text = "駐車場に車を止めてください。", Font = FontLibrary.Get(FontScript.Japanese), Wrap = true };
        _host = new HeadlessHost(1920, 1080).Boot(UiGallery.Name, UiGallery.Register);
        _host.RunUntil(() => UisManager.IsInitialized && UisManager.Get<GalleryScreen>().State == WidgetStateType.Visible, 300);
        _host.RunFrames(5);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>A label whose text changes every time (a counter ticking).</summary>
    [Benchmark]
    public bool LatinLabelChanged() => _label.Update(_latin with { Text = "<b>Cash</b> <sprite name=cur1> " + (_counter++).ToString() });

    [Benchmark]
    public TextRenderInfo HindiLabelDrawn() => TextRasterizer.Render(_hindi, _label.Texture);

    [Benchmark]
    public TextRenderInfo JapaneseLabelDrawn() => TextRasterizer.Render(_japanese, _label.Texture);

    /// <summary>The same label asked again: nothing is drawn.</summary>
    [Benchmark]
    public bool LabelUnchanged() => _label.Update(_latin);

    /// <summary>One headless frame of the gallery (pointer routing, layout, label checks) with a finger held down.</summary>
    [Benchmark]
    public void GalleryFrame()
    {
        _host.Input.PointerDown(1, new Vector2(300, 300));
        _host.RunFrame();
    }

    [Benchmark]
    public int GalleryDrawList()
    {
        UiSystem.Current.BuildDrawList(_list);
        return _list.Vertices.Count;
    }
}
