using System.Diagnostics;
using System.Net.NetworkInformation;
using Slowshot.Engine;

namespace Slowshot.Desktop;

/// <summary>Reports whether the machine has a working network interface other than loopback.</summary>
internal sealed class NetworkProbe : IReachabilityProbe
{
    public NetworkReachability Probe()
    {
        try
        {
            if (!NetworkInterface.GetIsNetworkAvailable())
            {
                return NetworkReachability.NotReachable;
            }
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                {
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
                }
            }
        }
        catch (NetworkInformationException)
        {
            return NetworkReachability.NotReachable;
        }
        return NetworkReachability.NotReachable;
    }
}

/// <summary>Opens web links in the user's browser; anything that is not an http(s) link is refused.</summary>
internal sealed class SystemLinkOpener : ILinkOpener
{
    public void Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning($"Not opening '{url}': only web links are opened.");
            return;
        }
        try
        {
            // The link is one argument of xdg-open, never parsed by a shell.
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(psi);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open '{uri.AbsoluteUri}': {ex.Message}");
        }
    }
}

/// <summary>Opens nothing: a replay shows what happened and leaves the browser alone.</summary>
internal sealed class SilentLinkOpener : ILinkOpener
{
    public void Open(string url)
    {
        _ = url;
    }
}
