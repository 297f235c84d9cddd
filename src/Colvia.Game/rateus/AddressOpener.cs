using System.ComponentModel;
using System.Diagnostics;
using Colvia.Engine;

namespace QumoTools.RateUs;

/// <summary>What hands a checked web address to the system (a recording one in tests).</summary>
public interface IAddressLauncher
{
    void Launch(Uri address);
}

/// <summary>
/// Opens web pages for the game: only absolute http and https addresses, handed to the system's browser
/// as one argument (never through a shell). Anything else is logged and ignored.
/// </summary>
public static class AddressOpener
{
    /// <summary>The current world's launcher (the system's browser unless replaced).</summary>
    public static IAddressLauncher Launcher
    {
        get => World.CurrentOrNull?.Services.Get<IAddressLauncher>() ?? SystemAddressLauncher.Instance;
        set => World.Current.Services.Set(value);
    }

    /// <summary>True when the address may be opened: absolute, http or https, with a host and no blanks.</summary>
    public static bool IsOpenable(string? address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address) || address.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)))
        {
            return false;
        }

        if (!Uri.TryCreate(address, UriKind.Absolute, out var parsed)
            || (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(parsed.Host))
        {
            return false;
        }

        uri = parsed;
        return true;
    }

    /// <summary>Opens the address when it is openable; false (with a warning) when it is refused or fails.</summary>
    public static bool Open(string? address)
    {
        if (!IsOpenable(address, out var uri))
        {
            Log.Warning($"The address '{address}' was not opened: only http and https web addresses are.");
            return false;
        }

        try
        {
            Launcher.Launch(uri);
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"The address '{uri.AbsoluteUri}' could not be opened: {e.Message}");
            return false;
        }
    }
}

/// <summary>Opens addresses in the desktop's browser.</summary>
public sealed class SystemAddressLauncher : IAddressLauncher
{
    public static SystemAddressLauncher Instance { get; } = new();

    public void Launch(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows())
        {
            // The system's URL handler, not a command line: the checked address is its only input.
            start = new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true };
        }
        else
        {
            start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(address.AbsoluteUri);
        }

        using var process = Process.Start(start);
    }
}
