using System.ComponentModel;
using System.Diagnostics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Platform;

namespace Ragbox.Desktop;

/// <summary>
/// Opens links in the system browser (xdg-open, open, or explorer.exe with the address as its
/// one argument). Refused addresses and a missing opener are logged and reported as false.
/// </summary>
public sealed class DesktopBrowser(ILog log) : IBrowser
{
    public bool Open(string url)
    {
        var info = BrowserLaunch.StartInfo(url, BrowserLaunch.CurrentOs);
        if (info == null)
        {
            log.Error($"refused to open '{Printable(url)}': only http and https addresses are opened");
            return false;
        }
        try
        {
            // Not waited for: the opener hands over to the browser and ends on its own.
            using var process = Process.Start(info);
            return process != null;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Error($"could not start '{info.FileName}' to open a link: {ex.Message}");
            return false;
        }
    }

    // A refused address may hold line breaks meant to forge log lines.
    private static string Printable(string? text)
    {
        if (text == null) return "";
        var chars = text.Length > 120 ? text[..120].ToCharArray() : text.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }
}
