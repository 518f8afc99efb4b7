/*
 * Turns the argument list into one set of run options, or into an error message. Parse walks the
 * arguments once from left to right, checks each value as it is read and stores it in a field,
 * then checks the flags that depend on each other. Each failure goes through Fail, which hands
 * back null, so a caller gets either options or an error text, not both. A flag that was not given
 * leaves its field at the initial value, and a repeated flag overwrites the earlier value.
 */
using System.Globalization;

namespace Emberwick;

/// <summary>The executable's flags.</summary>
public sealed class CommandLine
{
    public bool headless;
    public bool help;
    /// <summary>
    /// Null means no frame limit; Parse lets only values above 0 through.
    /// </summary>
    public int? frames;
    public string? dataDir;
    /// <summary>
    /// Null makes Runner seed from Environment.TickCount, so a repeatable run has to pass a seed.
    /// </summary>
    public int? seed;
    /// <summary>
    /// Parse keeps the width within 90 to 16384 and the height within 160 to 16384. Usage repeats
    /// the default size as text, so change both together.
    /// </summary>
    public int windowWidth = 540;
    public int windowHeight = 960;
    public string? screenshot;
    /// <summary>Folder that gets a PNG of every screen the game settles on.</summary>
    public string? tour;
    /// <summary>
    /// RunWindow turns this into a frame time of 1/60 s; RunHeadless does not read it.
    /// </summary>
    public bool fixedStep;
    /// <summary>The built-in player takes the pointer.</summary>
    public bool autoplay;
    /// <summary>With the built-in player: stop once this many swords have left the show-off.</summary>
    public int? cycles;

    public const string Usage = """
        Emberwick: a smithy game.

        usage: dotnet run --project src/Emberwick -- [flags]

          --headless          run without a window (fixed 1/60 s frames)
          --frames N          stop after N frames
          --data-dir DIR      where saves, preferences and the log live
                              (default $XDG_DATA_HOME/Emberwick, else ~/.local/share/Emberwick)
          --seed S            seed the random generator
          --window WxH        window size in pixels (default 540x960)
          --screenshot FILE   save a PNG of the game view after the last frame
          --tour DIR          in the window, save a PNG of each new screen into DIR once it
                              has stood for half a second (stations, panels, popups, overlays)
          --fixed-step        in the window, step 1/60 s per frame whatever the clock says,
                              so --frames N covers the same game time as --headless
          --autoplay          the built-in player plays through the interface: leaves the
                              home screen, mines, heats, pours, hammers and stores each sword,
                              answers popups, talks to customers and buys upgrades
          --cycles K          with --autoplay: stop after K swords have left the show-off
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
            // Moves the loop's own index onto the value, so the loop does not read it again as a
            // flag: with --frames 5 at positions 0 and 1, i becomes 1 here and the loop goes on at
            // 2. At the end of the list it returns null, which each caller's check has to reject.
            string? Next()
            {
                if (i + 1 < args.Count) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--headless": c.headless = true; break;
                case "--help" or "-h": c.help = true; break;
                case "--frames":
                    // NumberStyles.None accepts digits alone, so -5, +5 and padded numbers fail,
                    // as do a missing value and one too large for int. Zero parses and is stopped
                    // by the range test.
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
                    // The leading sign is allowed here, so -7 is a valid seed.
                    if (!int.TryParse(Next(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s))
                        return Fail(out error, "--seed needs a whole number");
                    c.seed = s;
                    break;
                case "--window":
                    // 540x960 gives two parts. A missing value becomes an empty string and gives
                    // one part, and 1x2x3 gives three, so both fail the length test before either
                    // part is indexed.
                    var wh = (Next() ?? "").Split('x', 'X');
                    if (wh.Length != 2
                        || !int.TryParse(wh[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                        || !int.TryParse(wh[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                        || w < 90 || h < 160 || w > 16384 || h > 16384)
                        return Fail(out error, "--window needs WIDTHxHEIGHT, at least 90x160");
                    c.windowWidth = w;
                    c.windowHeight = h;
                    break;
                case "--screenshot":
                    var p = Next();
                    if (string.IsNullOrWhiteSpace(p)) return Fail(out error, "--screenshot needs a file name");
                    c.screenshot = p;
                    break;
                case "--tour":
                    var t = Next();
                    if (string.IsNullOrWhiteSpace(t)) return Fail(out error, "--tour needs a folder");
                    c.tour = t;
                    break;
                case "--autoplay": c.autoplay = true; break;
                case "--fixed-step": c.fixedStep = true; break;
                case "--cycles":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int k) || k <= 0)
                        return Fail(out error, "--cycles needs a whole number above 0");
                    c.cycles = k;
                    break;
                default:
                    return Fail(out error, $"unknown flag '{a}'");
            }
        }
        // These checks wait until the loop is done so that flag order does not matter: --cycles 3
        // --autoplay passes just like the reverse. They apply even when --help was given.
        if (c.headless && c.screenshot != null) return Fail(out error, "--screenshot needs the window; drop --headless");
        if (c.headless && c.tour != null) return Fail(out error, "--tour needs the window; drop --headless");
        if (c.cycles.HasValue && !c.autoplay) return Fail(out error, "--cycles needs --autoplay");
        return c;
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
