using BenchmarkDotNet.Attributes;
using QumoTools.AudioManagement;

namespace Colvia.Bench;

/// <summary>
/// Making every sound of the game's list at start, on all cores as the game
/// does. The floor writes the same number of samples with one sine call each: the least any synthesiser
/// that computes its samples must spend.
/// </summary>
public class SoundBenchmarks
{
    private float[] _floor = [];

    [GlobalSetup]
    public void Setup()
    {
        var r = GameSounds.Render();
        _floor = new float[r.Samples.Sum(s => s.Length)];
    }

    [Benchmark(Baseline = true)]
    public float OneSinePerSample()
    {
        for (var i = 0; i < _floor.Length; i++)
        {
            _floor[i] = MathF.Sin(i * 0.05f);
        }

        return _floor[^1];
    }

    [Benchmark]
    public int AllSounds() => GameSounds.Render().Samples[0].Length;
}
