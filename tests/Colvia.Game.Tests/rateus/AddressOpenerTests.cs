/*
 * Checks which strings AddressOpener.Open hands to its launcher. The constructor puts a recording
 * launcher into the static Launcher property, so each case can compare the return value with the
 * number of recorded launches.
 */
using Colvia.Testing;
using QumoTools.RateUs;

namespace Colvia.Game.Tests.RateUs;

public sealed class AddressOpenerTests : WorldTest
{
    private readonly RecordingLauncher _launcher = new();

    public AddressOpenerTests() => AddressOpener.Launcher = _launcher;

    [Theory]
    [InlineData("https://colvia.example/rate", true)]
    [InlineData("http://store.example/app?id=1&x=2", true)]
    [InlineData("HTTPS://STORE.EXAMPLE/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/rate", false)]
    [InlineData("rate.html", false)]
    [InlineData("//store.example/rate", false)]
    [InlineData("market://details?id=colvia", false)]
    [InlineData("https://store.example/a b", false)]
    [InlineData("https://store.example/\n--new-window", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_absolute_web_addresses_are_opened(string? address, bool opened)
    {
        Assert.Equal(opened, AddressOpener.Open(address));

        Assert.Equal(opened ? 1 : 0, _launcher.Opened.Count);
        if (!opened)
        {
            // A refused address, null and empty text included, must leave exactly one warning, so
            // a refusal is neither silent nor reported twice.
            Assert.Single(Warnings);
        }
    }
}
