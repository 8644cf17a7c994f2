using Crumbwick.Desktop;
using Crumbwick.Engine;
using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Platform;
using Crumbwick.Engine.Scenes;
using Crumbwick.Engine.Storage;
using Crumbwick.Game.Album;
using Crumbwick.Game.Autopilot;
using Crumbwick.Game.Content;
using Crumbwick.Tools.Editor;
using Crumbwick.Game.Content.Levels;
using Crumbwick.Game.Replays;
using Crumbwick.Game.Sharing;
using Crumbwick.Game.UI.Sharing;

namespace Crumbwick;

/// <summary>
/// The program: parses the options, then plays, replays or edits as they say. Exit codes: 0 a run that
/// ended as asked, 1 a run that failed (no level, no window, a save that did not reach the disk, a
/// screenshot not written), 2 a mistake in the options or a level file or scene that cannot be played,
/// 3 another running game holds the data folder, or its lock file cannot be opened. Standard output carries only the results (the
/// autopilot's or a replay's one line per level); <paramref name="stdout"/> and <paramref name="stderr"/>
/// are where they go, so the whole program also runs inside a test.
/// </summary>
public static class ProgramMain
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options == null)
        {
            stderr.WriteLine($"Crumbwick: {error}");
            stderr.WriteLine(CommandLine.Usage);
            return 2;
        }

        if (options.Help)
        {
            stdout.WriteLine(CommandLine.Usage);
            return 0;
        }

        // Standard output carries only the program's results (the autopilot's or a replay's one line per level);
        // the game's diagnostic lines go to the log file in the data folder, and to standard error with --verbose.
        var dataFolder = DataFolder.Resolve(options.DataDir);

        // A replay, one level file played and the level editor keep their saves in memory: they may run beside
        // the game on the same folder (the album and the editor start them), so they take no lock and write no
        // log file there. Every other run is the one game on its folder: a second one would overwrite the first
        // one's progress (and rotate its log file).
        var besideTheGame = options.ReplayPath != null || options.LevelFile != null || options.GhostPath != null
            || string.Equals(options.Scene, EditorScene.SCENE_NAME, StringComparison.Ordinal);
        using var takenLock = besideTheGame ? null : DataFolderLock.Acquire(dataFolder);
        var folderLock = takenLock;
        if (folderLock?.State == DataFolderLockState.HeldElsewhere && options.CakeFiles.Count > 0)
        {
            // A cake opened (double-clicked) while the game runs: its card opens beside that game, with
            // saves in memory; "Keep" only adds a new file to the levels folder.
            besideTheGame = true;
            folderLock = null;
        }

        if (folderLock?.State == DataFolderLockState.HeldElsewhere)
        {
            stderr.WriteLine($"Crumbwick: {folderLock.Problem}. Close that one first, or give this one another --data-dir.");
            return 3;
        }

        if (folderLock?.State == DataFolderLockState.Blocked)
        {
            stderr.WriteLine($"Crumbwick: {folderLock.Problem}, so another running game on this folder would not be noticed. Remove it (or let this user open it), or give this game another --data-dir.");
            return 3;
        }

        using var consoleLog = ConsoleLog.Start(besideTheGame ? null : dataFolder, options.Verbose, stderr);
        if (folderLock?.State == DataFolderLockState.Held)
        {
            // Writes of an earlier run that never finished (a full disk, a kill between writing and renaming).
            LeftoverFiles.Remove(ReplayLibrary.FolderIn(dataFolder), "*.cwreplay.tmp");
            LeftoverFiles.Remove(AlbumStore.FolderIn(dataFolder), "*.png.tmp", "*.json.tmp");
        }

        if (folderLock?.State == DataFolderLockState.Unavailable)
        {
            Log.Error($"Crumbwick: {folderLock.Problem}; a second running game on this folder would not be noticed (nothing can be saved there either).");
        }

        if (options.ReplayPath != null)
        {
            return ReplayCommand.Run(options, dataFolder, stdout, stderr);
        }

        // A race against a replay's ghost takes the ghost's track first, in a world of its own.
        GhostRace? race = null;
        if (options.GhostPath != null)
        {
            race = GhostRace.Prepare(options.GhostPath, new ReplayLevelPlaces { DataFolder = dataFolder, LevelFile = options.LevelFile }, out var raceError);
            if (race == null)
            {
                stderr.WriteLine($"Crumbwick: {raceError}.");
                return 2;
            }
        }

        // Playing one file keeps its progress in memory, so trying a level never moves the player's own level number.
        var savedPreferences = besideTheGame ? null : FilePreferenceStore.InFolder(dataFolder);
        IPreferenceStore preferences = savedPreferences ?? new MemoryPreferenceStore();
        var world = new World(new EngineOptions
        {
            Preferences = preferences,
            RandomSeed = options.Seed,
            CatchCallbackExceptions = true,
        });
        using var quitSignals = new QuitSignals(world.App);
        using var keepsakes = Keepsakes.Attach(world, dataFolder, options.RecordPath);
        QZUserInterface.PopUpAlbum.ReplayLauncher = ReplayCommand.LauncherFor(dataFolder);
        QZUserInterface.PopUpAlbum.GhostLauncher = ReplayCommand.GhostLauncherFor(dataFolder);
        // Cakes named on the command line or dropped on the window open on a card.
        PopUpCake.DataFolder = dataFolder;
        PopUpCake.Launcher = options.Autoplay ? null : CakeCommand.ForThisProgram(dataFolder);
        CakeOpener.Attach(world, options.CakeFiles);
        var racer = race?.Start(world);
        if (racer != null && options.Autoplay)
        {
            racer.Output = stdout;
        }

        // The first level's lesson is for a player: not for the autopilot, a level file tried or the editor.
        QZUserInterface.Tutorial.Offered = !options.Autoplay && !besideTheGame;

        // The editor (and the start screen's button for it) start the game again as a separate process.
        GameLauncher.Current = options.Autoplay ? null : GameLauncher.ForThisProgram(dataFolder, offersEditor: options.LevelFile == null);
        // The daily cake is checked by the autopilot in a game of its own (none beside the game, where nothing is kept).
        Crumbwick.Game.Daily.DailyCake.Configure(besideTheGame ? null : dataFolder, besideTheGame || GameLauncher.Current is not { } launcher ? null : async (file, cancel) => (await launcher.VerifyAsync(file, cancel).ConfigureAwait(false)).Stars);
        var sources = race == null ? new LevelSources { DataFolder = dataFolder, LevelFile = options.LevelFile }
            : race.LevelFile == null ? null : new LevelSources { LevelFile = race.LevelFile };
        var sceneOptions = race?.SceneOptions(options.Debug) ?? GameContent.DefaultOptions(options.Debug);
        // The game's ordinary start in a window installs its content and builds its first scene on a worker
        // thread while the window opens (nothing else touches the world meanwhile); a start that may be refused
        // for its level file or scene checks them first, before any window opens.
        var inBackground = !options.Headless && options.LevelFile == null && options.Scene == null && race == null;
        LevelSet? installedInBackground = null;
        if (!inBackground)
        {
            var levels = GameContent.Install(world, sceneOptions, sources, Tools.ToolContent.Register);
            if ((options.LevelFile != null || race != null) && levels.ScenarioNames.Length == 0)
            {
                // The file's error line has been written above.
                world.Quit();
                return 2;
            }

            if (levels.ScenarioNames.Length == 0)
            {
                stderr.WriteLine("Crumbwick: no level could be loaded; see the error lines above.");
                return 1;
            }

            var firstScene = options.Scene ?? GameContent.MainSceneName;
            if (!world.Scenes.IsRegistered(firstScene))
            {
                stderr.WriteLine($"Crumbwick: there is no scene '{firstScene}'; scenes: {string.Join(", ", world.Scenes.RegisteredNames.Order())}");
                return 2;
            }

            world.Scenes.Load(firstScene);
        }

        if (options.Headless)
        {
            var headless = new HeadlessHost(world);
            StartAutopilot();
            var frames = GameLoop.Run(world, headless, options.Frames);
            if (!options.Autoplay)
            {
                Log.Info($"Ran {frames} frames without a window.");
            }

            return Finish(0);
        }

        var hostOptions = new DesktopHostOptions
        {
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotFrames = options.Frames ?? 60,
            // The window library prints to standard output: its warnings only when asked for, never in autoplay.
            LibraryWarnings = options.Verbose && !options.Autoplay,
            LibraryErrors = !options.Autoplay,
            FitToMonitor = options.ScreenshotPath == null,
            Preferences = options.ScreenshotPath == null ? preferences : null,
            FrameTimesPath = options.FrameTimesPath,
            // A still picture is kept instead of drawn again; frame-time measurements see every frame drawn.
            RedrawOnlyOnChange = options.FrameTimesPath == null,
            StaticSectionCount = StaticSectionCounter(world),
            // The game's declared font is rasterised while the window opens (the same font the content
            // declares; while it is being installed the world is not asked).
            Font = inBackground ? GameFont.Face : world.GetSystem<Crumbwick.Engine.UI.UISystem>().Font,
            WhileOpening = inBackground ? () => installedInBackground = InstallAndBuildFirstScene(world, options, sources!) : null,
        };
        if (!DesktopHost.TryCreate(hostOptions, out var host, out var windowError))
        {
            stderr.WriteLine($"Crumbwick: {windowError}");
            world.Quit();
            return 1;
        }

        if (inBackground && !InstalledInBackground(host!, () => installedInBackground))
        {
            stderr.WriteLine("Crumbwick: no level could be loaded; see the error lines above.");
            world.Quit();
            return 1;
        }

        using (host)
        {
            StartAutopilot();
            GameLoop.Run(world, host!, options.ScreenshotPath == null ? options.Frames : null);
            if (options.ScreenshotPath != null && host!.ScreenshotWritten == null)
            {
                stderr.WriteLine($"Crumbwick: the screenshot could not be written to {options.ScreenshotPath}");
                return Finish(1);
            }
        }

        return Finish(0);

        // After the quit sequence: say how the run ended, and make a save that did not reach the disk an error.
        int Finish(int exitCode)
        {
            if (quitSignals.Received is { } signal)
            {
                Log.Info($"Ended by {signal}.");
            }

            if (savedPreferences is not { SaveFailed: true })
            {
                return exitCode;
            }

            stderr.WriteLine($"Crumbwick: the changes of this run could not be saved to {savedPreferences.FilePath}; see the error lines above.");
            return 1;
        }

        // The ordinary start's content and first scene (on the host's worker thread while the window opens).
        static LevelSet InstallAndBuildFirstScene(World world, CommandLine options, LevelSources sources)
        {
            var levels = GameContent.Install(world, GameContent.DefaultOptions(options.Debug), sources, Tools.ToolContent.Register);
            if (levels.ScenarioNames.Length > 0)
            {
                world.Scenes.Load(GameContent.MainSceneName);
                world.Scenes.ProcessPendingLoads();
            }

            return levels;
        }

        // Waits for the content installed while the window opened; false (and the window closed) when no
        // level could be loaded. A failure of that work is the program's own failure: it is thrown here.
        static bool InstalledInBackground(DesktopHost host, Func<LevelSet?> installed)
        {
            try
            {
                host.Opening!.GetAwaiter().GetResult();
            }
            catch
            {
                host.Dispose();
                throw;
            }

            if (installed() is not { ScenarioNames.Length: > 0 })
            {
                host.Dispose();
                return false;
            }

            return true;
        }

        // The finished dough pieces on the table, for the frame statistics; the controller is looked up again only when it is gone.
        static Func<int> StaticSectionCounter(World world)
        {
            DoughController? controller = null;
            var lastLookup = -1000;
            return () =>
            {
                if (!controller.IsAlive() && world.Time.FrameCount - lastLookup >= 60)
                {
                    lastLookup = world.Time.FrameCount;
                    controller = world.FindObjectOfType<DoughController>();
                }

                return controller.IsAlive() ? controller!.StaticDoughSections.Count : 0;
            };
        }

        // The autopilot takes over the pointer, so it starts after the host has set up its input.
        void StartAutopilot()
        {
            if (options.Autoplay)
            {
                Autopilot.Start(world, new AutopilotOptions { LevelLimit = options.Levels, Output = stdout, Style = options.Style ?? AutopilotStyle.Careful, Seed = options.Seed ?? 0 });
            }
        }
    }
}
