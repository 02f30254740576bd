/*
 * Opens web addresses with the platform's own opener, or only records them. Both classes accept an
 * address through the same IsWebAddress check, so a recorded run refuses what the desktop would
 * refuse.
 */
using System.Diagnostics;

namespace FlipRider.Engine.Services;

/// <summary>
/// Hands an address to the desktop's opener without a shell, so the address can never become a command.
/// </summary>
public sealed class DesktopBrowser : IBrowser
{
    /// <summary>
    /// A false result can still leave uri set, as with an absolute file address, so callers must go
    /// by the result.
    /// </summary>
    public static bool IsWebAddress(string address, out Uri? uri) =>
        Uri.TryCreate(address, UriKind.Absolute, out uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    public bool Open(string address)
    {
        if (!IsWebAddress(address, out var uri))
        {
            Log.Warning($"Refused to open '{address}': only http and https addresses are opened.");
            return false;
        }

        var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var start = new ProcessStartInfo(opener) { UseShellExecute = false };
            // ArgumentList passes the address as one argument without hand-made quoting;
            // AbsoluteUri is its escaped form, with a space as %20.
            start.ArgumentList.Add(uri!.AbsoluteUri);
            using var process = Process.Start(start);
            // True means the opener was started; its exit code is not awaited.
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open {uri!.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}

/// <summary>Remembers addresses instead of opening them (tests, headless runs).</summary>
public sealed class RecordingBrowser : IBrowser
{
    public List<string> Opened { get; } = new();

    public bool Open(string address)
    {
        if (!DesktopBrowser.IsWebAddress(address, out var uri))
        {
            return false;
        }

        // Keeps the normalized form, which can differ from the text passed in.
        Opened.Add(uri!.AbsoluteUri);
        return true;
    }
}
