using BenchmarkDotNet.Attributes;
using Quorvex.Engine;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Resources;

namespace Quorvex.Benchmarks;

/// <summary>Decoding one level picture (1024 × 1024) from its packaged PNG and from the same pixels as QOI.</summary>
[MemoryDiagnoser]
public class PictureDecodeBenchmarks
{
    private byte[] _png = [];
    private byte[] _qoi = [];

    [GlobalSetup]
    public void Setup()
    {
        var resources = ResourceStore.Packaged(new Log { ToStandardError = false });
        if (!resources.TryReadBytes("Pictures/aurora_sky", ".png", out _png) || !PngCodec.TryDecode(_png, out var picture, out var error))
        {
            throw new InvalidOperationException("no level picture to decode");
        }

        _ = error;
        _qoi = QoiCodec.Encode(picture!.Pixels, picture.Width, picture.Height);
    }

    [Benchmark(Baseline = true)]
    public Picture? Png() => PngCodec.TryDecode(_png, out var p, out _) ? p : null;

    [Benchmark]
    public Picture? Qoi() => QoiCodec.TryDecode(_qoi, out var p, out _) ? p : null;
}
