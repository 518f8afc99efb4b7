using System.Diagnostics;

namespace Emberwick.Engine;

/// <summary>One request to open a link: the text asked for and whether it was accepted.</summary>
public readonly record struct LinkRequest(string url, bool accepted);

/// <summary>
/// Opens web links in the system's browser. Only absolute http and https addresses are accepted; anything
/// else (files, other schemes, relative text) is refused with a warning. The opener is started with the
/// address as its one argument, never through a shell, and only in a windowed run
/// (<see cref="systemOpenerEnabled"/>); headless runs and tests record the request and open nothing.
/// </summary>
public static class Links
{
    private const int Kept = 64;
    private static readonly Queue<LinkRequest> History = new();

    /// <summary>Whether accepted links go to the system's opener; the windowed program switches it on.</summary>
    public static bool systemOpenerEnabled { get; set; }

    /// <summary>The latest requests, oldest first.</summary>
    public static IReadOnlyList<LinkRequest> requests => History.ToArray();

    public static void ClearRequests() => History.Clear();

    /// <summary>Whether <paramref name="url"/> is an absolute http or https address with a host.</summary>
    public static bool IsOpenable(string? url) => TryParse(url, out _);

    /// <summary>Opens <paramref name="url"/>; false when it was refused or the opener could not start.</summary>
    public static bool Open(string? url)
    {
        bool accepted = TryParse(url, out var uri);
        History.Enqueue(new LinkRequest(url ?? "", accepted));
        while (History.Count > Kept) History.Dequeue();
        if (!accepted)
        {
            Log.Warning("Refused to open a link that is not a web address: " + (url ?? "(none)"));
            return false;
        }
        if (!systemOpenerEnabled) return true;
        try
        {
            var info = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            // The normalised form always starts with the scheme, so the opener cannot read it as an option.
            info.ArgumentList.Add(uri!.AbsoluteUri);
            using var process = Process.Start(info);
            return process != null;
        }
        catch (Exception e)
        {
            Log.Warning("Could not open a link: " + e.Message);
            return false;
        }
    }

    private static bool TryParse(string? url, out Uri? uri)
    {
        uri = null;
        // A link is one word: blanks or control characters inside would be dropped or rewritten by the parser.
        if (string.IsNullOrEmpty(url) || url.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(u.Host)) return false;
        uri = u;
        return true;
    }
}
