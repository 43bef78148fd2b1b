using System.Globalization;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace BubbleBloom.Platform;

/// <summary>What the machine itself reports: its installed memory and whether it has a way out to the internet.</summary>
public static class MachineInfo
{
    /// <summary>
    /// The machine's installed memory in megabytes: MemTotal of /proc/meminfo where there is one; elsewhere
    /// the total the runtime sees on the machine. A heap limit set for this process does not change it.
    /// </summary>
    public static int TotalMemoryMb()
    {
        try
        {
            if (File.Exists("/proc/meminfo") && ParseMemTotalKb(File.ReadLines("/proc/meminfo")) is { } kb)
                return (int)Math.Min(int.MaxValue, kb / 1024);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        var info = GC.GetGCMemoryInfo();
        return (int)Math.Min(int.MaxValue, Math.Max(info.TotalAvailableMemoryBytes, info.HighMemoryLoadThresholdBytes) / (1024 * 1024));
    }

    /// <summary>The "MemTotal:  16318412 kB" line's value in kB, or null.</summary>
    public static long? ParseMemTotalKb(IEnumerable<string> lines)
    {
        foreach (var line in lines)
        {
            if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
            var parts = line["MemTotal:".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            return parts.Length > 0 && long.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var kb) && kb > 0 ? kb : null;
        }
        return null;
    }

    /// <summary>
    /// Whether the internet is reachable as far as the machine can tell without sending anything: an interface
    /// that is up, not the loopback, and has a gateway (a route out). A machine with only its loopback, or
    /// with interfaces but no gateway (a cable-less laptop, a sealed container), is offline.
    /// </summary>
    public static bool InternetReachable()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus is not (OperationalStatus.Up or OperationalStatus.Unknown)) continue;
                if (nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                foreach (var g in nic.GetIPProperties().GatewayAddresses)
                {
                    var a = g.Address;
                    if (a.AddressFamily is not (AddressFamily.InterNetwork or AddressFamily.InterNetworkV6)) continue;
                    if (a.Equals(System.Net.IPAddress.Any) || a.Equals(System.Net.IPAddress.IPv6Any)) continue;
                    return true;
                }
            }
        }
        catch (NetworkInformationException) { }
        catch (PlatformNotSupportedException) { }
        return false;
    }
}
