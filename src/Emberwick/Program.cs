using System.Text.Json.Nodes;
using Emberwick;
using Emberwick.Desktop;
using Emberwick.Engine;

namespace Emberwick
{
    public static class Runner
    {
        // Names stay readable (upgrade names are Chinese); the line is for people and scripts alike.
        private static readonly System.Text.Json.JsonSerializerOptions JsonLine = new()
        {
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };

        public static int Main(string[] args)
        {
            if (OperatingSystem.IsWindows())
            {
                ParentConsole.Join();
                // The result line names upgrades in Chinese; the console's own code page would show them as "?".
                try
                {
                    Console.OutputEncoding = new System.Text.UTF8Encoding(false);
                }
                catch (IOException)
                {
                    // No console to set it on: nothing is shown anyway.
                }
            }
            return Run(args);
        }

        /// <summary>The log's error count when this run began: a run reports its own errors, not the process's.</summary>
        private static int _errorsBefore;

        public static int Run(string[] args)
        {
            _errorsBefore = Log.errorCount;
            var cl = CommandLine.Parse(args, out var error);
            if (cl == null)
            {
                // The error last, where the eye lands; the whole list is one --help away.
                Console.Error.WriteLine(CommandLine.ShortUsage);
                Console.Error.WriteLine("emberwick: " + error);
                return 2;
            }
            if (cl.help)
            {
                Console.WriteLine(CommandLine.Usage);
                return 0;
            }
            if (cl.version)
            {
                Console.WriteLine(Product.nameAndVersion);
                return 0;
            }
            if (cl.iconFile != null)
            {
                if (DesktopApp.ExportIcon(Icons.hammer, cl.iconFile)) return 0;
                Console.Error.WriteLine("emberwick: the icon could not be written to " + cl.iconFile);
                return 1;
            }
            bool report = cl.headless || cl.frames.HasValue;
            var result = new JsonObject();
            GameLanguage.systemDefault = Strings.SystemLanguage(Environment.GetEnvironmentVariable, System.Globalization.CultureInfo.CurrentUICulture);
            GameLanguage.runOverride = cl.lang;
            var texts = cl.textsFile != null ? new DrawnTexts() : null;
            try
            {
                bool printed = false;
                int code = cl.headless ? RunHeadless(cl, result, HangWatch.Default, null, out printed, texts) : RunWindow(cl, result, texts);
                if (texts != null && !WriteTexts(texts, cl.textsFile!)) code = code == 0 ? 1 : code;
                if (report && !printed) Console.WriteLine(ExitLine(result));
                return code;
            }
            catch (Exception e)
            {
                Log.Error("Unhandled error: " + e);
                // A fresh object: the one being filled may be what failed.
                if (report) Console.WriteLine(ExitLine(new JsonObject { ["exit"] = e.GetType().Name + ": " + e.Message }));
                return 1;
            }
            finally
            {
                Log.CloseFile();
            }
        }

        /// <summary>The result as one JSON line; an object that cannot be written gives a line naming why, never an error.</summary>
        internal static string ExitLine(JsonObject result)
        {
            try
            {
                return result.ToJsonString(JsonLine);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
            {
                return new JsonObject { ["exit"] = "unwritable result: " + e.Message }.ToJsonString(JsonLine);
            }
        }

        /// <summary>A number as JSON has it; not a number and the infinities, which JSON lacks, as their names.</summary>
        internal static JsonNode Number(double v) =>
            double.IsFinite(v) ? JsonValue.Create(v) : JsonValue.Create(v.ToString(System.Globalization.CultureInfo.InvariantCulture));

        /// <summary>
        /// How long the headless host may go without finishing a frame (or its build, or its closing) before it
        /// reports a hang, and what then ends the process; tests shorten the one and keep the process.
        /// </summary>
        internal sealed record HangWatch(TimeSpan after, Action<int> exit)
        {
            public static HangWatch Default => new(Watchdog.DefaultTimeout, Environment.Exit);
        }

        /// <param name="alsoBuild">Adds to the game's scene after it is built (tests).</param>
        /// <param name="printed">The watchdog found the run hung and printed the exit line itself.</param>
        /// <summary>The --texts list written; a file that cannot be written is said, and the run fails.</summary>
        private static bool WriteTexts(DrawnTexts texts, string file)
        {
            try
            {
                texts.Write(file);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"emberwick: the texts could not be written to {file}: {e.Message}");
                return false;
            }
        }

        internal static int RunHeadless(CommandLine cl, JsonObject result, HangWatch watch, Action<Scene>? alsoBuild, out bool printed, DrawnTexts? texts = null)
        {
            AutoPlayer? auto = null;
            GameHost? host = null;
            var watchdog = new Watchdog(watch.after, () => ReportHang(host, auto, watch), "building the scene");
            int code;
            try
            {
                host = new GameHost(scene =>
                {
                    auto = Build(scene, cl);
                    alsoBuild?.Invoke(scene);
                }, new GameHostOptions
                {
                    dataDir = cl.dataDir,
                    seed = cl.seed ?? Environment.TickCount,
                    rethrowErrors = false,
                });
                try
                {
                    code = Play(cl, host, watchdog, result, auto, texts);
                }
                finally
                {
                    // Saving and closing the files is watched too: a run that never gets to its exit line is a hang.
                    watchdog.Beat("saving and closing", host.frames);
                    host.Dispose();
                }
            }
            finally
            {
                printed = !watchdog.Stop();
            }
            return printed ? 1 : code;
        }

        private static int Play(CommandLine cl, GameHost host, Watchdog watchdog, JsonObject result, AutoPlayer? auto, DrawnTexts? texts)
        {
            if (cl.touch) host.input.kind = PointerKind.Touch;
            bool interrupted = false;
            bool pauseDone = false;
            ConsoleCancelEventHandler onCancel = (_, e) =>
            {
                e.Cancel = true;
                interrupted = true;
            };
            Console.CancelKeyPress += onCancel;
            try
            {
                watchdog.Beat("stepping frames", host.frames);
                while (!interrupted && !watchdog.fired && !host.scene.quitRequested && (cl.frames is not { } n || host.frames < n))
                {
                    if (!pauseDone && cl.pauseAt is { } at && host.scene.timeExact >= at)
                    {
                        pauseDone = true;
                        host.Pause();
                        host.Resume(TimeSpan.FromSeconds(cl.away));
                    }
                    host.Frame();
                    texts?.Record(host.scene, ScreenTour.Describe(moving: true));
                    watchdog.Beat("stepping frames", host.frames);
                }
            }
            finally
            {
                Console.CancelKeyPress -= onCancel;
            }
            string exit = interrupted ? "interrupted" : auto?.failure ?? "ok";
            Fill(result, host.frames, host.simMsPerFrame, exit, auto);
            return exit is "ok" or "interrupted" ? 0 : 1;
        }

        /// <summary>
        /// On the watchdog's thread, with the host's thread stuck: the exit line says "hang", then the process ends.
        /// The game's state is read while it may be mid-change, so a line that cannot be made gives the bare facts.
        /// </summary>
        private static void ReportHang(GameHost? host, AutoPlayer? auto, HangWatch watch)
        {
            int frames = host?.frames ?? 0;
            string line = Watchdog.Bounded(() =>
            {
                var hung = new JsonObject();
                Fill(hung, frames, host?.simMsPerFrame ?? 0, "hang", auto);
                return ExitLine(hung);
            }, TimeSpan.FromSeconds(2), out _) ?? ExitLine(new JsonObject { ["frames"] = frames, ["exit"] = "hang" });
            // The console's own lock may be held by the stuck thread; the process ends either way.
            Watchdog.Bounded(() =>
            {
                Console.WriteLine(line);
                Console.Out.Flush();
                return line;
            }, TimeSpan.FromSeconds(2), out _);
            watch.exit(1);
        }

        private static int RunWindow(CommandLine cl, JsonObject result, DrawnTexts? texts)
        {
            // The window's icon is painted while the window opens, which asks for it once open.
            var icon = Task.Run(() => Icons.hammer);
            SaveManager.SaveWarmUp.Prepare();
            Session.Begin(cl.dataDir, cl.seed ?? Environment.TickCount);
            Links.systemOpenerEnabled = true;
            var scene = new Scene("Game");
            Scene.Active = scene;
            AutoPlayer? auto = null;
            var tour = cl.tour != null ? new ScreenTour(cl.tour) : null;
            var r = DesktopApp.Run(scene, new DesktopOptions
            {
                build = () =>
                {
                    auto = Build(scene, cl);
                    // The first frame steps the game's world: the code of a step is compiled here, while the window opens.
                    PhysicsWarmUp.FirstStep();
                },
                screenshotAt = tour == null && texts == null ? null : frame =>
                {
                    texts?.Record(scene, ScreenTour.Describe(moving: true));
                    return tour?.ShotFor(frame);
                },
                icon = () => icon.Result,
                // Made while the window opened, the sounds (a second of processor time side by side) slowed its
                // opening, and the collision code's warm-up made the build end after the renderer was ready. The
                // home screen plays no sound and needs no collisions.
                afterFirstFrame = GameSetup.AfterFirstFrame,
                windowWidth = cl.windowWidth,
                windowHeight = cl.windowHeight,
                keepWindowPlace = true,
                windowSizeAsked = cl.windowGiven,
                frames = cl.frames,
                screenshot = cl.screenshot,
                fixedFrameTime = cl.fixedStep ? 1f / 60f : null,
                bloom = !cl.noBloom,
                pointerKind = cl.touch ? PointerKind.Touch : PointerKind.Mouse,
                // Screenshots show the game, not the frame counter.
                showFrameRate = cl.showFps && cl.screenshot == null && cl.tour == null,
            });
            string exit = r.exit == "ok" ? auto?.failure ?? "ok" : r.exit;
            Fill(result, r.frames, r.simMsPerFrame, exit, auto);
            return exit == "ok" ? 0 : 1;
        }

        private static AutoPlayer? Build(Scene scene, CommandLine cl)
        {
            GameSetup.Build(scene);
            return cl.autoplay ? AutoPlayer.Attach(scene, cl.cycles) : null;
        }

        private static void Fill(JsonObject result, int frames, double simMsPerFrame, string exit, AutoPlayer? auto)
        {
            result["frames"] = frames;
            var master = Master.instance;
            result["level"] = master?.level ?? 0;
            result["money"] = Number(Math.Round(master?.money ?? 0, 2));
            result["phase"] = (GameStageHandler.instance?.currentPhase ?? GameStageHandler.Phase.None).ToString();
            result["cycles"] = auto?.cyclesDone ?? 0;
            result["swords"] = Shop.instance?.forgedItems.Count(i => i != null) ?? 0;
            var upgrades = new JsonObject();
            foreach (var u in UpgradeDB.instance?.upgrades ?? []) upgrades[u.name] = u.level;
            result["upgrades"] = upgrades;
            var mission = StoryCore.CurrentMission;
            result["mission"] = mission == null ? "none" : mission.fulfilled ? "fulfilled" : mission.active ? "accepted" : "offered";
            result["ledger"] = StoryCore.LedgerEntries?.Count ?? 0;
            result["sounds"] = Audio.playCount;
            result["simMsPerFrame"] = Number(Math.Round(simMsPerFrame, 4));
            result["errors"] = Log.errorCount - _errorsBefore;
            result["exit"] = exit;
        }
    }

    /// <summary>
    /// Windows starts the program, a window program there, with no console, so a double click opens no
    /// console window. Started from a console, it writes its output there (--help, --version, the --headless
    /// line, warnings): it joins that console and points whichever of its output and error streams it was not
    /// handed at it. A stream sent to a file or a pipe was handed over and is left alone.
    /// </summary>
    [System.Runtime.Versioning.SupportedOSPlatform("windows")]
    internal static class ParentConsole
    {
        private const int attachParentProcess = -1;
        private const int stdOutput = -11, stdError = -12;
        private const uint genericRead = 0x80000000, genericWrite = 0x40000000, shareReadWrite = 3, openExisting = 3;

        public static void Join()
        {
            bool outGiven = Given(stdOutput), errorGiven = Given(stdError);
            if (outGiven && errorGiven) return;
            // Fails when there is no console to join: started from Explorer or a launcher.
            if (!AttachConsole(attachParentProcess)) return;
            if (!outGiven) PointAtConsole(stdOutput);
            if (!errorGiven) PointAtConsole(stdError);
        }

        /// <summary>The stream is a file, pipe or console the program was given (an unknown type is a handle of a console it does not have).</summary>
        private static bool Given(int std)
        {
            nint h = GetStdHandle(std);
            return h != 0 && h != -1 && GetFileType(h) != 0;
        }

        private static void PointAtConsole(int std)
        {
            // The console's screen buffer; .NET's console then sees a console handle and writes Unicode to it.
            nint h = CreateFileW("CONOUT$", genericRead | genericWrite, shareReadWrite, 0, openExisting, 0, 0);
            if (h != -1) SetStdHandle(std, h);
        }

        [System.Runtime.InteropServices.DllImport("kernel32.dll", SetLastError = true)]
        private static extern bool AttachConsole(int processId);

        [System.Runtime.InteropServices.DllImport("kernel32.dll", SetLastError = true)]
        private static extern nint GetStdHandle(int std);

        [System.Runtime.InteropServices.DllImport("kernel32.dll", SetLastError = true)]
        private static extern bool SetStdHandle(int std, nint handle);

        [System.Runtime.InteropServices.DllImport("kernel32.dll")]
        private static extern uint GetFileType(nint handle);

        [System.Runtime.InteropServices.DllImport("kernel32.dll", SetLastError = true, CharSet = System.Runtime.InteropServices.CharSet.Unicode)]
        private static extern nint CreateFileW(string name, uint access, uint share, nint security, uint creation, uint flags, nint template);
    }
}
