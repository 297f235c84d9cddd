/*
 * Checks that a field marked as wired must be filled by the time a scene, template or data asset
 * is built. Build runs one of the three routes with the palette either set or left null, and turns
 * the outcome into a message or null. The scene route reports its failure through the error log,
 * while the other two throw MissingWireException. Components also record their creation hook in a
 * shared list, which shows that a complete build goes on to run it.
 */
using Colvia.Testing;

namespace Colvia.Engine.Tests.Scene;

/// <summary>A component built without what it needs is caught when its scene or template is built, naming both types.</summary>
public sealed class WireTests : WorldTest
{
    public static TheoryData<string> Builders => new() { "scene", "template", "asset" };

    private readonly List<string> _hooks = new();

    [Theory]
    [MemberData(nameof(Builders))]
    public void A_missing_wire_fails_the_build_naming_the_component_and_what_it_needs(string builder)
    {
        var message = Build(builder, wire: false);

        // The easel's missing field is declared in its base class, yet the message has to name the
        // concrete type.
        Assert.Contains(builder == "asset" ? nameof(Sharpener) : nameof(Easel), message);
        Assert.Contains(nameof(Palette), message);
        // The comparison is case-sensitive, so this looks for the field name and is not satisfied
        // by the type name Palette.
        Assert.Contains("palette", message);
    }

    [Theory]
    [MemberData(nameof(Builders))]
    public void A_fully_wired_build_passes_and_its_hooks_run(string builder)
    {
        Assert.Null(Build(builder, wire: true));
        Assert.Empty(Errors);
        // Only the component has a creation hook here, so the asset route leaves the list empty.
        Assert.Equal(builder == "asset" ? [] : ["created"], _hooks);
    }

    // Returns the failure's message, or null when the build went through.
    private string? Build(string builder, bool wire)
    {
        Action<Easel> configure = e =>
        {
            // The hook writes to whichever list the component holds when it runs, so this test's
            // list must be in place before OnCreated. Otherwise the entry would land in the
            // component's own default list.
            e.hooks = _hooks;
            e.palette = wire ? new Palette() : null;
            // Filled in both variants, so the inherited palette is the only wire that can be
            // missing.
            e.brushes = new Palette();
        };
        switch (builder)
        {
            case "scene":
                World.Scenes.Register(1, "studio", _ => Make("easel").AddComponent(configure));
                World.Scenes.LoadSceneNow(1);
                return Errors.SingleOrDefault(e => e.Contains("Building scene 1 'studio' failed", StringComparison.Ordinal));
            case "template":
                var template = new ObjectTemplate("easel", root => new SceneObject("leg", root.Transform).AddComponent(configure));
                return Record.Exception(() => template.Instantiate()) is MissingWireException e ? e.Message : null;
            default:
                var asset = DataAsset.Create<Sharpener>(s => s.palette = wire ? new Palette() : null);
                return Record.Exception(() => Wire.Check(asset)) is MissingWireException m ? m.Message : null;
        }
    }

    private sealed class Palette : DataAsset
    {
    }

    private class WiredBase : Component
    {
        // Inherited fields are checked as well.
        [Wired]
        public Palette? palette;
    }

    private sealed class Easel : WiredBase
    {
        [Wired]
        public Palette? brushes;

        // Left empty: only marked fields are required.
        public Palette? spare = null;

        public List<string> hooks = new();

        protected internal override void OnCreated() => hooks.Add("created");
    }

    private sealed class Sharpener : DataAsset
    {
        [Wired]
        public Palette? palette;
    }
}
