using System.Reflection;

namespace Crumbwick.Game.Content.Levels;

/// <summary>
/// The game's levels: the level files shipped inside the game assembly (content/LevelFiles/*.json, in file
/// name order), each checked when loaded. A file that fails a check is reported in one error line and
/// left out, so the game never starts on a broken level. Each good level becomes a scenario scene of
/// its name; the main scene lists them in order and, once they are used up, repeats the later half.
/// </summary>
public sealed class LevelSet
{
    /// <summary>Prefix of the level files' resource names in the game assembly.</summary>
    public const string RESOURCE_PREFIX = "levels/";

    private LevelSet(IReadOnlyList<LevelDefinition> levels, IReadOnlyList<string> errors, int? shippedCount = null, IReadOnlyList<string>? userErrors = null, bool repeatAll = false)
    {
        Levels = levels;
        Errors = errors;
        ShippedCount = shippedCount ?? levels.Count;
        UserErrors = userErrors ?? Array.Empty<string>();
        m_repeatAll = repeatAll;
    }

    private readonly bool m_repeatAll;

    /// <summary>How many of <see cref="Levels"/> are shipped levels; the user levels follow them.</summary>
    public int ShippedCount { get; }

    /// <summary>One line per user level file that was left out (also in <see cref="Errors"/>).</summary>
    public IReadOnlyList<string> UserErrors { get; }

    public IReadOnlyList<LevelDefinition> Levels { get; }

    /// <summary>One line per file that was left out.</summary>
    public IReadOnlyList<string> Errors { get; }

    /// <summary>Scenario scene names in level order.</summary>
    public string[] ScenarioNames => Levels.Select(l => l.Name).ToArray();

    /// <summary>How many levels at the end of the list repeat once it is used up: the later half (at least one).</summary>
    /// <remarks>
    /// User levels join the repeating tail, so the loop still starts in the middle of the shipped set and
    /// a stored level number within the shipped set plays the same level with or without user levels.
    /// </remarks>
    public int NumberOfLevelsThatLoop => m_repeatAll ? Math.Max(1, Levels.Count) : Math.Max(1, Levels.Count - (ShippedCount / 2));

    /// <summary>The level a scenario was built from, or none.</summary>
    public LevelDefinition? Find(string scenarioName) => Levels.FirstOrDefault(l => l.Name == scenarioName);

    /// <summary>Scenario scenes registered by level sets in this run: a level set registered again may take them again.</summary>
    private static readonly HashSet<string> s_registeredScenarios = new(StringComparer.Ordinal);

    static LevelSet()
    {
        StaticState.Register(s_registeredScenarios.Clear);
    }

    /// <summary>
    /// The names no level may take as its scenario name, because the game registers a scene of that
    /// name itself: the main scene, and every scene <paramref name="world"/> has registered so far that
    /// is not a scenario of a level set (the kit showcase, scenes of tests). A level of such a name
    /// would load that scene on top of the game when it is reached.
    /// </summary>
    public static IReadOnlySet<string> ReservedSceneNames(World world)
    {
        var names = new HashSet<string>(StringComparer.Ordinal) { GameContent.MainSceneName, GameContent.SHOWCASE_SCENE_NAME, GameContent.EDITOR_SCENE_NAME };
        foreach (var name in world.Scenes.RegisteredNames)
        {
            if (!s_registeredScenarios.Contains(name))
            {
                names.Add(name);
            }
        }

        return names;
    }

    /// <summary>
    /// The error line when <paramref name="level"/>'s scenario name is one of
    /// <paramref name="reservedSceneNames"/> (see <see cref="ReservedSceneNames"/>), or none when the name
    /// is free. Scene names are compared exactly, as scenes are looked up.
    /// </summary>
    public static string? CheckScenarioName(LevelDefinition level, IReadOnlySet<string> reservedSceneNames) =>
        reservedSceneNames.Contains(level.Name)
            ? $"{ErrorText.Escape(level.Source)}: name: \"{level.Name}\" is the name of a scene of the game; a level needs a name of its own"
            : null;

    /// <summary>Reads the shipped level files, writing an error line for each one left out.</summary>
    public static LevelSet LoadShipped() => LoadShipped(null);

    /// <summary>
    /// Reads the shipped level files, leaving out (with an error line each) those that fail a check or
    /// whose name is one of <paramref name="reservedSceneNames"/>.
    /// </summary>
    public static LevelSet LoadShipped(IReadOnlySet<string>? reservedSceneNames)
    {
        var set = Load(ShippedFiles(), reservedSceneNames);
        foreach (var error in set.Errors)
        {
            Log.Error(error);
        }

        return set;
    }

    /// <summary>The shipped level files as (resource name, text), in file name order.</summary>
    public static IEnumerable<(string Source, string Json)> ShippedFiles()
    {
        var assembly = typeof(LevelSet).Assembly;
        return assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(RESOURCE_PREFIX, StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal))
            .OrderBy(n => n, StringComparer.Ordinal)
            .Select(n => (n, Read(assembly, n)));
    }

    /// <summary>
    /// Checks level files given as (source name, text), in the order given; nothing is logged. A level
    /// whose name is one of <paramref name="reservedSceneNames"/> is left out.
    /// </summary>
    public static LevelSet Load(IEnumerable<(string Source, string Json)> files, IReadOnlySet<string>? reservedSceneNames = null)
    {
        var levels = new List<LevelDefinition>();
        var errors = new List<string>();
        foreach (var (source, json) in files)
        {
            var level = LevelParser.TryParse(source, json, out var error);
            if (level == null)
            {
                errors.Add(error);
                continue;
            }

            if (reservedSceneNames != null && CheckScenarioName(level, reservedSceneNames) is { } reserved)
            {
                errors.Add(reserved);
                continue;
            }

            var clash = levels.FirstOrDefault(l => l.Name == level.Name);
            if (clash != null)
            {
                errors.Add($"{ErrorText.Escape(source)}: name: \"{level.Name}\" is already the name of {ErrorText.Escape(clash.Source)}");
                continue;
            }

            levels.Add(level);
        }

        return new LevelSet(levels, errors);
    }

    /// <summary>
    /// This set followed by the user levels in <paramref name="folder"/> (see <see cref="UserLevels"/>);
    /// a user level may not take a shipped level's name or one of <paramref name="sceneNames"/>. An error
    /// line is logged for each user file left out.
    /// </summary>
    public LevelSet WithUserLevels(string folder, IEnumerable<string> sceneNames)
    {
        var (user, errors) = UserLevels.Load(folder, Levels.Select(l => l.Name).Concat(sceneNames).ToArray());
        foreach (var error in errors)
        {
            Log.Error(error);
        }

        return new LevelSet(Levels.Concat(user).ToArray(), Errors.Concat(errors).ToArray(), Levels.Count, errors);
    }

    /// <summary>
    /// A set of the one level file at <paramref name="path"/>, played again and again; empty (with the
    /// error line logged and in <see cref="Errors"/>) when the file fails a check or takes one of
    /// <paramref name="sceneNames"/>.
    /// </summary>
    public static LevelSet SingleFile(string path, IEnumerable<string> sceneNames)
    {
        var level = UserLevels.LoadFile(path, sceneNames.ToArray(), out var error);
        if (level == null)
        {
            Log.Error(error);
            return new LevelSet(Array.Empty<LevelDefinition>(), new[] { error }, 0, new[] { error }, repeatAll: true);
        }

        return new LevelSet(new[] { level }, Array.Empty<string>(), 0, null, repeatAll: true);
    }

    /// <summary>
    /// Loads the shipped levels and registers a scenario scene for each with <paramref name="world"/>.
    /// Pass <see cref="ScenarioNames"/> and <see cref="NumberOfLevelsThatLoop"/> to the main scene.
    /// </summary>
    public static LevelSet Register(World world)
    {
        var set = LoadShipped(ReservedSceneNames(world));
        set.RegisterScenes(world);
        if (set.Levels.Count == 0)
        {
            Log.Error("No level could be loaded; there is nothing to play.");
        }

        return set;
    }

    /// <summary>Registers one scenario scene per level under the level's name.</summary>
    public void RegisterScenes(World world)
    {
        foreach (var level in Levels)
        {
            var definition = level;
            world.Scenes.Register(definition.Name, _ => LevelBuilder.Build(definition));
            s_registeredScenarios.Add(definition.Name);
        }
    }

    private static string Read(Assembly assembly, string name)
    {
        using var stream = assembly.GetManifestResourceStream(name)!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
