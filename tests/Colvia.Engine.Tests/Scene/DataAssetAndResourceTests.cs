/*
 * Checks when a data asset's enabled step runs and how resources are cached by path. A registered
 * factory runs on the first load, later loads return the same instance, and unloading makes the
 * next load build a new one.
 */
using Colvia.Engine;
using Colvia.Testing;

namespace Colvia.Engine.Tests.Scene;

public sealed class DataAssetAndResourceTests : WorldTest
{
    private sealed class Counter : DataAsset
    {
        public int start;
        public int Enabled { get; private set; }
        public int ValueAtEnable { get; private set; }

        protected override void OnEnabled()
        {
            Enabled++;
            // Copies the field at the moment of the hook, so the test can tell whether the
            // configuration callback ran before it.
            ValueAtEnable = start;
        }
    }

    [Fact]
    public void Enabled_step_runs_after_configuration()
    {
        var asset = DataAsset.Create<Counter>(c => c.start = 7);
        Assert.Equal(1, asset.Enabled);
        Assert.Equal(7, asset.ValueAtEnable);
    }

    [Fact]
    public void Resources_load_once_by_path_and_answer_null_for_missing_or_mistyped()
    {
        var loads = 0;
        World.Resources.Register("Data/counter", () =>
        {
            loads++;
            return DataAsset.Create<Counter>();
        });

        var a = Resources.Load<Counter>("Data/counter");
        var b = Resources.Load<Counter>("Data/counter");
        Assert.Same(a, b);
        Assert.Equal(1, loads);
        Assert.Null(Resources.Load<Counter>("Data/none"));
        // The path exists and is loaded, but holds another type, so the answer is null and not a
        // cast failure.
        Assert.Null(Resources.Load<ObjectTemplate>("Data/counter"));

        Resources.Unload(a!);
        Assert.NotSame(a, Resources.Load<Counter>("Data/counter"));
    }
}
