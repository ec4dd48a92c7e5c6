using System.Diagnostics;
using System.Globalization;
using Kestova.Engine.Core;

namespace Kestova.Engine.Platform;

/// <summary>What the operating system offers the game: its language, links, quitting.</summary>
public static class Platform
{
    private static string? _languageOverride;

    /// <summary>The system language as a culture name ("pl-PL", "ja-JP"); the --lang option overrides it.</summary>
    public static string SystemLanguage => _languageOverride ?? DetectLanguage();

    /// <summary>The game runs on a phone-like touch device. False on the desktop.</summary>
    public static bool IsMobile => false;

    /// <summary>Asked for by the game while it runs; a desktop screen does not sleep under a game, so nothing to do.</summary>
    public static bool KeepScreenOn { get; set; }

    /// <summary>How links were opened; tests replace it to see the address without starting a browser.</summary>
    public static Func<Uri, bool> LinkOpener { get; set; } = OpenWithSystem;

    public static void OverrideLanguage(string? cultureName) => _languageOverride = string.IsNullOrWhiteSpace(cultureName) ? null : cultureName;

    /// <summary>Opens a web or mail link with the system's handler. Other kinds of address are refused.</summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "mailto"))
        {
            Log.Warning($"Not opening '{url}': only web and mail links are opened.");
            return false;
        }

        return LinkOpener(uri);
    }

    /// <summary>Ends the game after the current frame; the hosts save and close cleanly.</summary>
    public static void Quit()
    {
        if (GameRuntime.HasCurrent)
        {
            GameRuntime.Current.RequestQuit();
        }
    }

    private static string DetectLanguage()
    {
        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(variable);
            if (!string.IsNullOrEmpty(value) && value is not ("C" or "POSIX") && !value.StartsWith("C.", StringComparison.Ordinal))
            {
                // "pt_BR.UTF-8" -> "pt-BR"
                var name = value.Split('.', '@')[0].Replace('_', '-');
                try
                {
                    return CultureInfo.GetCultureInfo(name).Name;
                }
                catch (CultureNotFoundException)
                {
                }
            }
        }

        var ui = CultureInfo.CurrentUICulture.Name;
        return string.IsNullOrEmpty(ui) ? "en-US" : ui;
    }

    private static bool OpenWithSystem(Uri uri)
    {
        try
        {
            var start = OperatingSystem.IsWindows()
                ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { ArgumentList = { uri.AbsoluteUri }, UseShellExecute = false };
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Cannot open '{uri}': {ex.Message}");
            return false;
        }
    }
}

/// <summary>The size of the game's screen (the window's drawable area).</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1920;

    public int Height { get; set; } = 1080;

    /// <summary>Dots per inch; 96 on a desktop display.</summary>
    public float Dpi { get; set; } = 96f;

    public bool FullScreen { get; set; }
}

/// <summary>The current screen.</summary>
public static class Screen
{
    public static int Width => GameRuntime.Current.Screen.Width;

    public static int Height => GameRuntime.Current.Screen.Height;

    public static float Dpi => GameRuntime.Current.Screen.Dpi;
}
