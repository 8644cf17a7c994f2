using Crumbwick;
using Crumbwick.Desktop;
using Crumbwick.Engine;
using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Platform;
using Crumbwick.Engine.Storage;
using Crumbwick.Game.Autopilot;
using Crumbwick.Game.Content;
using Crumbwick.Game.Replays;

var options = CommandLine.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine($"Crumbwick: {error}");
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}

if (options.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}

// Standard output carries only the program's results (the autopilot's or a replay's one line per level);
// the game's diagnostic lines go to the log file in the data folder, and to standard error with --verbose.
// A replay keeps its saves in memory and may run beside the game (the album starts one), so it writes no
// log file of the data folder.
var dataFolder = DataFolder.Resolve(options.DataDir);

// One running game per data folder: a second one would overwrite the first one's progress (and rotate
// its log file). A replay keeps its saves in memory and writes no log file there, so it takes no lock.
using var folderLock = options.ReplayPath != null ? null : DataFolderLock.Acquire(dataFolder);
if (folderLock?.State == DataFolderLockState.HeldElsewhere)
{
    Console.Error.WriteLine($"Crumbwick: {folderLock.Problem}. Close that one first, or give this one another --data-dir.");
    return 3;
}

using var consoleLog = ConsoleLog.Start(options.ReplayPath != null ? null : dataFolder, options.Verbose);
if (folderLock?.State == DataFolderLockState.Unavailable)
{
    Log.Error($"Crumbwick: {folderLock.Problem}; a second running game on this folder would not be noticed.");
}

if (options.ReplayPath != null)
{
    return ReplayCommand.Run(options);
}

var preferences = FilePreferenceStore.InFolder(dataFolder);
var world = new World(new EngineOptions
{
    Preferences = preferences,
    RandomSeed = options.Seed,
    CatchCallbackExceptions = true,
});
using var quitSignals = new QuitSignals(world.App);
using var keepsakes = Keepsakes.Attach(world, dataFolder, options.RecordPath);
QZUserInterface.PopUpAlbum.ReplayLauncher = ReplayCommand.Launch;

var levels = GameContent.Install(world, GameContent.DefaultOptions(options.Debug));
if (levels.ScenarioNames.Length == 0)
{
    Console.Error.WriteLine("Crumbwick: no level could be loaded; see the error lines above.");
    return 1;
}

var firstScene = options.Scene ?? GameContent.MainSceneName;
if (!world.Scenes.IsRegistered(firstScene))
{
    Console.Error.WriteLine($"Crumbwick: there is no scene '{firstScene}'; scenes: {string.Join(", ", world.Scenes.RegisteredNames.Order())}");
    return 2;
}

world.Scenes.Load(firstScene);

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
};
if (!DesktopHost.TryCreate(hostOptions, out var host, out var windowError))
{
    Console.Error.WriteLine($"Crumbwick: {windowError}");
    world.Quit();
    return 1;
}

using (host)
{
    StartAutopilot();
    GameLoop.Run(world, host!, options.ScreenshotPath == null ? options.Frames : null);
    if (options.ScreenshotPath != null && host!.ScreenshotWritten == null)
    {
        Console.Error.WriteLine($"Crumbwick: the screenshot could not be written to {options.ScreenshotPath}");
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

    if (!preferences.SaveFailed)
    {
        return exitCode;
    }

    Console.Error.WriteLine($"Crumbwick: the changes of this run could not be saved to {preferences.FilePath}; see the error lines above.");
    return 1;
}

// The autopilot takes over the pointer, so it starts after the host has set up its input.
void StartAutopilot()
{
    if (options.Autoplay)
    {
        Autopilot.Start(world, new AutopilotOptions { LevelLimit = options.Levels, Output = Console.Out });
    }
}
