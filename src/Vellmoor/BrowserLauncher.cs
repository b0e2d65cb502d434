/*
 * Hands an http or https address to the desktop's opener program and reports whether that program
 * started; a refused address is logged and returned as false.
 */
using System.Diagnostics;
using Vellmoor.Engine.Logging;

namespace Vellmoor;

/// <summary>Opens a web page in the desktop's browser, without a shell: the address is one argument, never a command line.</summary>
public static class BrowserLauncher
{
    public static bool Open(string url)
    {
        // The scheme check keeps other absolute addresses, such as file: ones, from reaching the
        // opener.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning($"Not a web address, not opened: {url}");
            return false;
        }
        var program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var start = new ProcessStartInfo(program) { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            // Disposing releases only the process handle; the opener runs on, so true means
            // started, not page shown.
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception exception) when (exception is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not start {program} for {uri.AbsoluteUri}: {exception.Message}");
            return false;
        }
    }
}
