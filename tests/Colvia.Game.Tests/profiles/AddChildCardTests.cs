/*
 * Sends characters through TypedText to a card built by hand and reads the name its callback
 * receives. Card() wires the parts and ticks once; Show then opens the card and hands it the
 * callback, and ButtonDone delivers the name.
 */
using Colvia.Engine;
using Colvia.Engine.Input;
using Colvia.Engine.UI;
using Colvia.Testing;
using Colvia.UserInterface;

namespace Colvia.Game.Tests.Profiles;

/// <summary>The name a grown-up types on the new child's card: what is taken, what backspace does, how long it may be.</summary>
public sealed class AddChildCardTests : WorldTest
{
    /// <summary>
    /// Backspace takes off the last character, so "Ann", two backspaces and "a" give "Aa", and on
    /// an empty name it does nothing. Digits, quotes and slashes are dropped, and outer spaces are
    /// trimmed.
    /// </summary>
    [Theory]
    [InlineData("Noor", "Noor")]
    [InlineData("  Mia ", "Mia")]
    [InlineData("Ann\b\ba", "Aa")]
    [InlineData("\b\bLeo", "Leo")]
    [InlineData("Jo/se\"ph<", "Joseph")]
    [InlineData("Mary-Ann O'Neil 2", "Mary-Ann O'Neil")]
    [InlineData("Émile Çelik", "Émile Çelik")]
    public void Typed_characters_make_the_name_the_child_is_added_with(string typed, string added)
    {
        var card = Card();
        string? name = null;
        card.Show("happy-cat", "#FF6B6B", (_, _, n) => name = n);
        foreach (var c in typed)
        {
            TypedText.Of(World).Report(c);
        }

        card.ButtonDone();
        Assert.Equal(added, name);
    }

    [Fact]
    public void Typing_while_the_card_is_hidden_changes_nothing()
    {
        var card = Card();
        // Typed before Show, so the card exists but is not open; the letter must not turn up in
        // the name later.
        TypedText.Of(World).Report('x');
        string? name = null;
        card.Show("happy-cat", "#FF6B6B", (_, _, n) => name = n);
        card.ButtonDone();
        Assert.Equal("", name);
    }

    private AddChildCard Card()
    {
        var o = new SceneObject("card");
        var root = new SceneObject("root", o.Transform);
        var card = o.AddComponent<AddChildCard>(a =>
        {
            a.root = root;
            a.previewRing = root.AddComponent<Image>();
            a.previewArt = new SceneObject("art", root.Transform).AddComponent<Image>();
            a.nameText = new SceneObject("name", root.Transform).AddComponent<TextLabel>();
        });
        Tick();
        return card;
    }
}
