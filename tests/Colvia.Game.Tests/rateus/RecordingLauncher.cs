using QumoTools.RateUs;

namespace Colvia.Game.Tests.RateUs;

/// <summary>Remembers the addresses it was asked to open instead of opening them.</summary>
public sealed class RecordingLauncher : IAddressLauncher
{
    public List<Uri> Opened { get; } = new();

    public void Launch(Uri address) => Opened.Add(address);
}
