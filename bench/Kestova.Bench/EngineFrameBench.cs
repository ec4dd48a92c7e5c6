/*
 * Measures the engine's per-frame overhead on a synthetic scene. Setup builds the objects once and
 * runs ten frames, so first-frame work stays out of the figure; each Frame call then steps the
 * same host on from where the last one left it.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Kestova.Engine.Core;
using Kestova.Engine.Hosting;

namespace Kestova.Bench;

/// <summary>One headless frame over 1 000 objects with 1 000 behaviours and 100 running routines.</summary>
[MemoryDiagnoser]
public class EngineFrameBench
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost().Boot();
        var root = new SceneObject("root");
        for (var i = 0; i < 1000; i++)
        {
            // Every tenth object hangs under root, so 100 are children and 900 stand at the top
            // level.
            var obj = new SceneObject($"o{i}", i % 10 == 0 ? root.Transform : null);
            var spinner = obj.AddComponent<Spinner>();
            if (i < 100)
            {
                spinner.StartRoutine(Ticker());
            }
        }

        _host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.RunFrame();

    /// <summary>
    /// Never ends, and reuses one wait object so that the loop itself allocates nothing per round.
    /// </summary>
    private static IEnumerator Ticker()
    {
        var wait = new Kestova.Engine.Routines.WaitForSeconds(0.05f);
        while (true)
        {
            yield return null;
            yield return wait;
        }
    }

    private sealed class Spinner : Behaviour
    {
        private float _angle;

        protected internal override void FixedUpdate() => _angle += Time.DeltaTime;

        protected internal override void Update()
        {
            var p = Transform.LocalPosition;
            p.Y = MathF.Sin(_angle);
            Transform.LocalPosition = p;
        }
    }
}
