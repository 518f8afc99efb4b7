using System.Globalization;
using Emberwick.Engine;

namespace Emberwick;

/// <summary>The executable's flags.</summary>
public sealed class CommandLine
{
    public bool headless;
    public bool help;
    public bool version;
    public int? frames;
    public string? dataDir;
    public int? seed;
    public int windowWidth = 540;
    public int windowHeight = 960;
    /// <summary>--window was given: its size wins over the one kept from the last run.</summary>
    public bool windowGiven;
    public string? screenshot;
    /// <summary>Write the window's icon to this PNG and exit.</summary>
    public string? iconFile;
    /// <summary>Folder that gets a PNG of every screen the game settles on.</summary>
    public string? tour;
    public bool fixedStep;
    /// <summary>In the window: draw without the glow of hot metal and fire.</summary>
    public bool noBloom;
    /// <summary>The built-in player takes the pointer.</summary>
    public bool autoplay;
    /// <summary>With the built-in player: stop once this many swords have left the show-off.</summary>
    public int? cycles;
    /// <summary>The pointer is a finger, not a mouse: tools keep their distance from it.</summary>
    public bool touch;
    /// <summary>In the window: show the frame-rate counter from the start (F3 toggles it either way).</summary>
    public bool showFps;
    /// <summary>Headless: the app goes to the background at this game time...</summary>
    public double? pauseAt;
    /// <summary>...and comes back this many clock seconds later.</summary>
    public double away;
    /// <summary>The language for this run ("zh" or "en"); the one kept in the preferences stays for the next.</summary>
    public string? lang;
    /// <summary>Write every distinct text drawn during the run to this file.</summary>
    public string? textsFile;

    /// <summary>The usage in one line, for a mistyped flag: the error after it stays the last thing printed.</summary>
    public const string ShortUsage = "usage: dotnet run --project src/Emberwick -- [flags]   (--help lists the flags)";

    /// <summary>Every flag, for suggesting the one a mistyped flag was meant to be.</summary>
    public static readonly string[] Flags =
    [
        "--headless", "--help", "--version", "--frames", "--data-dir", "--seed", "--window", "--screenshot", "--icon", "--tour", "--autoplay",
        "--fixed-step", "--no-bloom", "--cycles", "--touch", "--show-fps", "--pause-at", "--away", "--lang", "--texts",
    ];

    public const string Usage = """
        Emberwick: a smithy game.

        usage: dotnet run --project src/Emberwick -- [flags]

          --headless          run without a window (fixed 1/60 s frames)
          --frames N          stop after N frames
          --data-dir DIR      where saves, preferences and the log live
                              (default: Linux $XDG_DATA_HOME/Emberwick, else ~/.local/share/Emberwick;
                              Windows %APPDATA%\Emberwick; macOS ~/Library/Application Support/Emberwick)
          --seed S            seed the random generator
          --window WxH        window size in pixels (default the size kept from the last
                              run, else 540x960)
          --screenshot FILE   save a PNG of the game view after the last frame
          --icon FILE         save the game's icon as a PNG and exit
          --tour DIR          in the window, save a PNG of each new screen into DIR once it
                              has stood for half a second (stations, panels, popups, overlays)
          --fixed-step        in the window, step 1/60 s per frame whatever the clock says,
                              so --frames N covers the same game time as --headless
          --no-bloom          in the window, draw without the glow of hot metal, fire and sparks
          --autoplay          the built-in player plays through the interface: leaves the
                              home screen, mines, heats, pours, hammers and stores each sword,
                              answers popups, talks to customers and buys upgrades
          --cycles K          with --autoplay: stop after K swords have left the show-off
          --touch             the pointer is a finger (tools are held off it), not a mouse
          --show-fps          in the window, show the frame-rate counter (F3 toggles it)
          --pause-at SECONDS  headless: the app goes to the background at that game time
          --away SECONDS      with --pause-at: and comes back that many clock seconds later
          --lang zh|en        the language for this run (default: the one chosen in the
                              settings, else the system's: Chinese, or English for any other)
          --texts FILE        write every distinct text drawn during the run to FILE, one a
                              line: the screen, a tab, the text (a line break written \n)
          --version           print the version and exit
          --help              show this text

        With --headless or --frames, one JSON line is printed on exit; it also gives the
        level, money and phase reached and the swords that left the show-off (cycles).
        """;

    /// <summary>Parses <paramref name="args"/>; on a bad flag returns null and sets <paramref name="error"/>.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        var c = new CommandLine();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // A flag's value is never the next flag: "--data-dir --autoplay" lacks its folder.
            string? Next()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--headless": c.headless = true; break;
                case "--help" or "-h": c.help = true; break;
                case "--version": c.version = true; break;
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int f) || f <= 0)
                        return Fail(out error, "--frames needs a whole number above 0");
                    c.frames = f;
                    break;
                case "--data-dir":
                    var d = Next();
                    if (string.IsNullOrWhiteSpace(d)) return Fail(out error, "--data-dir needs a folder");
                    c.dataDir = d;
                    break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s))
                        return Fail(out error, "--seed needs a whole number");
                    c.seed = s;
                    break;
                case "--window":
                    var wh = (Next() ?? "").Split('x', 'X');
                    if (wh.Length != 2
                        || !int.TryParse(wh[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                        || !int.TryParse(wh[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                        || w < 90 || h < 160 || w > 16384 || h > 16384)
                        return Fail(out error, "--window needs WIDTHxHEIGHT, at least 90x160");
                    c.windowWidth = w;
                    c.windowHeight = h;
                    c.windowGiven = true;
                    break;
                case "--screenshot":
                    var p = Next();
                    if (string.IsNullOrWhiteSpace(p)) return Fail(out error, "--screenshot needs a file name");
                    c.screenshot = p;
                    break;
                case "--icon":
                    var icon = Next();
                    if (string.IsNullOrWhiteSpace(icon)) return Fail(out error, "--icon needs a file name");
                    c.iconFile = icon;
                    break;
                case "--tour":
                    var t = Next();
                    if (string.IsNullOrWhiteSpace(t)) return Fail(out error, "--tour needs a folder");
                    c.tour = t;
                    break;
                case "--autoplay": c.autoplay = true; break;
                case "--fixed-step": c.fixedStep = true; break;
                case "--no-bloom": c.noBloom = true; break;
                case "--cycles":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int k) || k <= 0)
                        return Fail(out error, "--cycles needs a whole number above 0");
                    c.cycles = k;
                    break;
                case "--touch": c.touch = true; break;
                case "--show-fps": c.showFps = true; break;
                case "--pause-at":
                    if (!double.TryParse(Next(), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double pa) || !double.IsFinite(pa))
                        return Fail(out error, "--pause-at needs seconds of game time, 0 or more");
                    c.pauseAt = pa;
                    break;
                case "--away":
                    if (!double.TryParse(Next(), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double aw)
                        || !double.IsFinite(aw) || aw > TimeSpan.MaxValue.TotalSeconds / 2)
                        return Fail(out error, "--away needs seconds, 0 or more");
                    c.away = aw;
                    break;
                case "--lang":
                    var lang = Strings.Normalize(Next());
                    if (lang == null) return Fail(out error, "--lang needs zh or en");
                    c.lang = lang;
                    break;
                case "--texts":
                    var tf = Next();
                    if (string.IsNullOrWhiteSpace(tf)) return Fail(out error, "--texts needs a file name");
                    c.textsFile = tf;
                    break;
                default:
                    return Fail(out error, $"unknown flag '{a}'" + Suggestion(a));
            }
        }
        if (c.headless && c.screenshot != null) return Fail(out error, "--screenshot needs the window; drop --headless");
        if (c.headless && c.tour != null) return Fail(out error, "--tour needs the window; drop --headless");
        if (c.cycles.HasValue && !c.autoplay) return Fail(out error, "--cycles needs --autoplay");
        if (c.pauseAt.HasValue && !c.headless) return Fail(out error, "--pause-at needs --headless; in the window, minimise it");
        if (c.away > 0 && !c.pauseAt.HasValue) return Fail(out error, "--away needs --pause-at");
        return c;
    }

    /// <summary>"; did you mean --xyz?" for the flag nearest <paramref name="typed"/>, when one is near enough to be a typo.</summary>
    internal static string Suggestion(string typed)
    {
        // "--frames=10": the flag is right, the value goes after a space.
        int eq = typed.IndexOf('=');
        if (eq > 0 && Array.IndexOf(Flags, typed[..eq]) >= 0) return $"; did you mean {typed[..eq]} {typed[(eq + 1)..]}?";
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (var flag in Flags)
        {
            int d = EditDistance(typed, flag);
            // About one slip in three letters of the name, at least one.
            if (d < bestDistance && d <= Math.Max(1, (flag.Length - 2) / 3))
            {
                best = flag;
                bestDistance = d;
            }
        }
        return best == null ? "" : $"; did you mean {best}?";
    }

    /// <summary>Letters to insert, delete or change, or neighbours to swap, to turn <paramref name="a"/> into <paramref name="b"/>.</summary>
    internal static int EditDistance(string a, string b)
    {
        a = a.ToLowerInvariant();
        b = b.ToLowerInvariant();
        var d = new int[a.Length + 1, b.Length + 1];
        for (int i = 0; i <= a.Length; i++) d[i, 0] = i;
        for (int j = 0; j <= b.Length; j++) d[0, j] = j;
        for (int i = 1; i <= a.Length; i++)
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1]) d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
            }
        return d[a.Length, b.Length];
    }

    /// <summary>
    /// Sets the error and yields null in one expression, so a check in Parse can leave with a
    /// single return.
    /// </summary>
    private static CommandLine? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }
}
