/*
 * Measures one engine step of a headless host full of small rotating objects; Setup builds the
 * scene and runs ten frames first, so start-up work stays out of the figure, and Cleanup disposes
 * the host.
 */
using BenchmarkDotNet.Attributes;
using Jigsaw.Platform;

namespace Jigsaw.Bench;

/// <summary>One headless frame with 1,000 objects, each with one per-frame component.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    HeadlessHost _host = null!;

    sealed class Spinner : Component
    {
        protected override void OnUpdate() => Transform.LocalRotation += 1f;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        for (int i = 0; i < 1000; i++) new GameObject("o" + i).AddComponent<Spinner>();
        _host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void HeadlessFrame() => _host.Engine.Frame(1f / 60f);
}
