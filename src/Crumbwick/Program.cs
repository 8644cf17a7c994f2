using Crumbwick;
using Crumbwick.Desktop;
using Crumbwick.Engine;
using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Platform;
using Crumbwick.Engine.Storage;
using Crumbwick.Game.Content;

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

var preferences = FilePreferenceStore.InFolder(DataFolder.Resolve(options.DataDir));
var world = new World(new EngineOptions
{
    Preferences = preferences,
    RandomSeed = options.Seed,
    CatchCallbackExceptions = true,
});

GameContent.Install(world, GameContent.DefaultOptions(options.Debug));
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
    var frames = GameLoop.Run(world, headless, options.Frames);
    Log.Info($"Ran {frames} frames without a window.");
    return 0;
}

var hostOptions = new DesktopHostOptions
{
    ScreenshotPath = options.ScreenshotPath,
    ScreenshotFrames = options.Frames ?? 60,
};
if (!DesktopHost.TryCreate(hostOptions, out var host, out var windowError))
{
    Console.Error.WriteLine($"Crumbwick: {windowError}");
    world.Quit();
    return 1;
}

using (host)
{
    GameLoop.Run(world, host!, options.ScreenshotPath == null ? options.Frames : null);
}

return 0;
