using System.Diagnostics;
using Squishbox.Platform;

namespace Squishbox.Desktop.Services;

/// <summary>
/// Opens an http or https address in the system's browser without a shell: the platform's opener program is
/// started directly with the address as its single argument, so nothing in the address is interpreted.
/// </summary>
public sealed class SystemBrowser : IBrowser
{
    public void Open(Uri address)
    {
        ProcessStartInfo? info = StartInfo(address);
        if (info == null)
        {
            Log.Warning($"not opening '{address}': only http and https addresses are opened");
            return;
        }

        try
        {
            using Process? p = Process.Start(info);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or FileNotFoundException)
        {
            Log.Warning($"cannot open a browser for '{address}': {e.Message}");
        }
    }

    /// <summary>What would be started for an address (null for anything but an absolute http or https address).</summary>
    public static ProcessStartInfo? StartInfo(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!address.IsAbsoluteUri || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            return null;
        }

        string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(opener) { UseShellExecute = false };
        info.ArgumentList.Add(address.AbsoluteUri);
        return info;
    }
}
