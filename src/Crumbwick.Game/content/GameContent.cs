using Crumbwick.Game.Content.Levels;
using Crumbwick.Game.Content.Sprinkles;

namespace Crumbwick.Game.Content;

/// <summary>
/// Everything the game registers with an engine before it starts: physics layers, scenes by name and
/// templates by resource path. The program installs it, then loads <see cref="MainScene"/>.
/// </summary>
public static class GameContent
{
    #pragma warning disable IDE1006 // kept: the program, the tests and the benchmarks name the main scene by it
    public const string MainSceneName = "Main";
    #pragma warning restore IDE1006

    /// <summary>The scene names of the program's tools (the kit showcase, the level editor): no level may take them.</summary>
    public const string SHOWCASE_SCENE_NAME = "Showcase";

    public const string EDITOR_SCENE_NAME = "Editor";

    /// <summary>
    /// Registers the content and returns the shipped level set. The main scene is built with
    /// <paramref name="options"/>; without scenarios of its own it plays the level set.
    /// </summary>
    /// <remarks>
    /// With <paramref name="sources"/> the level set also takes the user levels of a data folder, or is
    /// the one level file to play over and over (empty when that file fails a check).
    /// <para><paramref name="tools"/> registers the scenes that ship beside the game (the program passes its tools).</para>
    /// </remarks>
    public static LevelSet Install(World world, MainSceneOptions? options = null, LevelSources? sources = null, ToolScenes? tools = null)
    {
        AudioContent.Prepare();
        GameLayers.Register();
        GameFont.Install(world);
        InterfaceScaleSettings.Apply(world);
        ScreenTemplates.Register(world);
        PopUpContent.Register(world);
        KitContent.Register(world);
        SprinkleTemplates.Register(world);
        Daily.WeeklyRanking.Install();
        var shippedNames = Array.Empty<string>();
        tools?.Invoke(world, sources, () => shippedNames);
        var reservedNames = LevelSet.ReservedSceneNames(world).ToArray();
        var levels = LoadLevels(world, sources);
        shippedNames = levels.Levels.Take(levels.ShippedCount).Select(l => l.Name).Concat(reservedNames).ToArray();
        options ??= DefaultOptions();
        if (options.Scenarios.Length == 0)
        {
            options = new MainSceneOptions
            {
                Scenarios = levels.ScenarioNames,
                NumberOfLevelsThatLoop = levels.NumberOfLevelsThatLoop,
                Debug = options.Debug,
                Notices = levels.UserErrors,
            };
        }

        world.Scenes.Register(MainSceneName, _ => MainScene.Build(options));
        return levels;
    }

    private static LevelSet LoadLevels(World world, LevelSources? sources)
    {
        if (sources?.LevelFile is { } file)
        {
            var single = LevelSet.SingleFile(file, LevelSet.ReservedSceneNames(world));
            single.RegisterScenes(world);
            return single;
        }

        var reserved = LevelSet.ReservedSceneNames(world).ToArray();
        var levels = LevelSet.Register(world);
        if (sources?.DataFolder is { } folder)
        {
            levels = levels.WithUserLevels(UserLevels.FolderIn(folder), reserved);
            foreach (var user in levels.Levels.Skip(levels.ShippedCount))
            {
                var definition = user;
                world.Scenes.Register(definition.Name, _ => LevelBuilder.Build(definition));
            }
        }

        return levels;
    }

    /// <summary>The main scene as the game ships it (the shipped level set), with the tuning panel when <paramref name="debug"/> is set.</summary>
    public static MainSceneOptions DefaultOptions(bool debug = false) => new() { Debug = debug };
}

/// <summary>
/// Registers scenes that ship beside the game but are not part of it. <paramref name="takenNames"/> gives,
/// once the levels are read, the names a new level may not take (the shipped levels and the reserved scenes).
/// </summary>
public delegate void ToolScenes(World world, LevelSources? sources, Func<IReadOnlyCollection<string>> takenNames);

/// <summary>Where the levels come from besides the shipped set.</summary>
public sealed class LevelSources
{
    /// <summary>The player's data folder: its <c>levels/</c> folder adds user levels, and the editor saves there.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Play only this level file, again and again (instead of the shipped and user levels).</summary>
    public string? LevelFile { get; init; }
}
