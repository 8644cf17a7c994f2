/*
 * Turns the program's arguments into one options object, or into a single message saying what is
 * wrong with them. A static list of option declarations drives both the usage text and the parser,
 * and each declaration carries the delegate that checks its value and stores it. Parse walks the
 * arguments, finds the declaration for each and calls its Apply, where null means success and a
 * string is the mistake. When the loop is done, it checks which options may go together, so their
 * order on the command line does not matter there. The first mistake ends parsing, and the caller
 * then gets null instead of a half-filled object.
 */
using System.Globalization;

namespace Crumbwick;

/// <summary>The program's options, parsed from the command line.</summary>
internal sealed class CommandLine
{
    /// <summary>
    /// Every option, declared once: the usage text and the parser are made from this list, and a test
    /// holds the README's options table to it.
    /// </summary>
    public static readonly IReadOnlyList<OptionDeclaration> Options =
    [
        Switch("--headless", "run without a window (needs --frames, --autoplay or --replay)", o => o.Headless = true),
        Count("--frames", "stop after N frames", (o, n) => o.Frames = n),
        Switch("--autoplay", "let the autopilot play, one line per completed level on standard output", o => o.Autoplay = true),
        Count("--levels", "with --autoplay: stop after N completed levels", (o, n) => o.Levels = n),
        Value(
            "--style",
            "NAME",
            "with --autoplay: careful (the default), player (a person's lag, overshoot and\ntremor, drawn from --seed) or cut (one stroke across each stage)",
            SetStyle),
        Value("--screenshot", "PATH", "write a PNG of the window to PATH after --frames N (default 60) and exit", SetScreenshot),
        Value("--scene", "NAME", "start in another scene (Showcase: the gameplay kit's components; Editor: the level editor)", (o, v) => Set(() => o.Scene = v)),
        Value(
            "--level",
            "FILE",
            "play only this level file, again and again (a file that fails a check: exit code 2);\nwith --scene Editor: open it in the editor",
            (o, v) => Set(() => o.LevelFile = Path.GetFullPath(v))),
        Switch("--debug", "show the tuning panel (infinite dough; the camera's clipping follows it)", o => o.Debug = true),
        Value("--data-dir", "DIR", "keep saves in DIR instead of the user's data folder", SetDataDir),
        Count("--seed", "seed the random generator (repeatable runs); N is 0 or more", (o, n) => o.Seed = n, allowZero: true),
        Switch("--verbose", "also print the game's diagnostic lines (standard error)", o => o.Verbose = true),
        Value("--record", "FILE", "also write the replay of each completed level to FILE (FILE-2 … after the first)", (o, v) => Set(() => o.RecordPath = Path.GetFullPath(v))),
        Value("--replay", "FILE", "play a replay back (add --headless to play it as fast as possible) and print its result line", (o, v) => Set(() => o.ReplayPath = Path.GetFullPath(v))),
        Value(
            "--ghost",
            "FILE",
            "play the level of this replay (found as --replay finds it) racing the recorded run's\nghost; saves in memory",
            (o, v) => Set(() => o.GhostPath = Path.GetFullPath(v))),
        Value("--frame-times", "FILE", "write every frame's update and draw times and draw counts to FILE (CSV); F3 shows them", (o, v) => Set(() => o.FrameTimesPath = Path.GetFullPath(v))),
        Switch("--help", "show this text", o => o.Help = true) with { Aliases = ["-h"] },
        new OptionDeclaration("FILE.cake", null, "open a shared cake: its card shows its photo, title, maker and stars, with Play,\nWatch and Keep (several files open one after the other)", AddCake) { Positional = true },
    ];

    /// <summary>The usage text, made from <see cref="Options"/>.</summary>
    public static readonly string Usage = MakeUsage();

    /// <summary>
    /// Ordinal keys make the names case-sensitive: "player" is found, "Player" is not. SetStyle's
    /// message and the --style help text spell the same names out by hand, so a new entry here
    /// needs both changed too.
    /// </summary>
    private static readonly Dictionary<string, Crumbwick.Game.Autopilot.AutopilotStyle> s_styles = new(StringComparer.Ordinal)
    {
        ["careful"] = Crumbwick.Game.Autopilot.AutopilotStyle.Careful,
        ["player"] = Crumbwick.Game.Autopilot.AutopilotStyle.Player,
        ["cut"] = Crumbwick.Game.Autopilot.AutopilotStyle.CutAcross,
    };

    /// <summary>
    /// Setting this does not cut parsing short: "--help --levels 3" still fails the check that
    /// --levels goes with --autoplay.
    /// </summary>
    public bool Help { get; private set; }

    /// <summary>How the autopilot pipes (--style); none given plays carefully.</summary>
    public Crumbwick.Game.Autopilot.AutopilotStyle? Style { get; private set; }

    public bool Headless { get; private set; }

    /// <summary>
    /// Null when --frames is absent, which the combination checks rely on; a given value is at
    /// least 1, because Count refuses 0 here.
    /// </summary>
    public int? Frames { get; private set; }

    /// <summary>
    /// Absolute path that has passed TryScreenshotPath, or null when no screenshot is asked for.
    /// </summary>
    public string? ScreenshotPath { get; private set; }

    /// <summary>
    /// The folder in the form DataFolder.TryNormalize returned, not the text as typed; null when
    /// the option is absent.
    /// </summary>
    public string? DataDir { get; private set; }

    public bool Autoplay { get; private set; }

    public int? Levels { get; private set; }

    /// <summary>
    /// Kept exactly as typed; parsing does not check that a scene of this name exists.
    /// </summary>
    public string? Scene { get; private set; }

    /// <summary>The one level file to play (absolute path), or none.</summary>
    public string? LevelFile { get; private set; }

    public bool Debug { get; private set; }

    /// <summary>
    /// Nullable because 0 is a valid seed: null means none was given, 0 means "--seed 0".
    /// </summary>
    public int? Seed { get; private set; }

    public bool Verbose { get; private set; }
    /// <summary>
    /// Made absolute while parsing, like the other file paths here, so a later change of the
    /// current directory does not move it.
    /// </summary>
    public string? RecordPath { get; private set; }

    public string? ReplayPath { get; private set; }

    public string? FrameTimesPath { get; private set; }

    /// <summary>The replay whose ghost the level is raced against (--ghost), or none.</summary>
    public string? GhostPath { get; private set; }

    /// <summary>Cake files to open (absolute paths), in the order given.</summary>
    public List<string> CakeFiles { get; } = new();

    /// <summary>
    /// Parses the arguments; on a mistake returns none and says why in <paramref name="error"/>. A value
    /// follows its option as the next argument (which must not start with "--") or after an equals sign
    /// in the same one (<c>--seed=7</c>, where it may start with anything).
    /// </summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string error)
    {
        var result = new CommandLine();
        error = string.Empty;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            // The search starts after the two dashes and stops at the first equals sign, so
            // "--level=a=b" gives "--level" and "a=b". Arguments without "--" are not split, which
            // leaves a file name containing "=" whole.
            var equals = arg.StartsWith("--", StringComparison.Ordinal) ? arg.IndexOf('=', 2) : -1;
            // An index of exactly 2 means there is no name before the sign, as in "--=7"; that
            // argument stays whole and is reported as an unknown option.
            if (equals > 2)
            {
                inline = arg[(equals + 1)..];
                arg = arg[..equals];
            }

            // An empty argument also lands here, and AddCake refuses it for lacking the .cake
            // ending. A lone "-" does not; it goes on to Find as an option name.
            if (!arg.StartsWith('-'))
            {
                // A file to open: the one positional argument there is.
                if (Options.First(o => o.Positional).Apply(result, arg) is { } wrong)
                {
                    error = wrong;
                    return null;
                }

                continue;
            }

            var option = Find(arg);
            if (option == null || option.Positional)
            {
                error = $"unknown option '{arg}'";
                return null;
            }

            string value;
            if (option.Value == null)
            {
                // Tested against null, not for emptiness, so "--debug=" is refused just as
                // "--debug=1" is.
                if (inline != null)
                {
                    error = $"{option.Name} takes no value";
                    return null;
                }

                value = string.Empty;
            }
            else if (inline != null)
            {
                // May be empty, as in "--seed="; judging that is left to the option's Apply.
                value = inline;
            }
            else if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                // Only a leading "--" counts as a missing value. In "--frames -5" the "-5" is
                // taken as the value, and Count then refuses it with a message about the number.
                error = $"{arg} needs a value";
                return null;
            }
            else
            {
                // Advancing i here consumes the value, so the loop does not read it again as an
                // argument of its own.
                value = args[++i];
            }

            // Apply writes into result straight away. An option given twice therefore keeps its
            // last value, while cake files add up.
            if (option.Apply(result, value) is { } problem)
            {
                error = problem;
                return null;
            }
        }

        // --level is not in this list: CakeCommand passes it together with --replay to watch a
        // cake.
        if (result.ReplayPath != null && (result.Autoplay || result.RecordPath != null || result.Scene != null || result.ScreenshotPath != null || result.Frames != null))
        {
            error = "--replay plays a recorded run by itself; leave out --autoplay, --record, --scene, --screenshot and --frames";
            return null;
        }

        // --level is allowed beside --ghost too, since CakeCommand starts a race with both.
        if (result.GhostPath != null && (result.ReplayPath != null || result.Scene != null || result.CakeFiles.Count > 0))
        {
            error = "--ghost races one replay's level; leave out --replay, --scene and cake files";
            return null;
        }

        if (result.CakeFiles.Count > 0 && (result.ReplayPath != null || result.Scene != null || result.LevelFile != null))
        {
            error = "a cake file opens in the game; leave out --replay, --scene and --level";
            return null;
        }

        // Any one of the three is enough. "--headless --seed 7" stops here, while "--headless
        // --replay FILE" passes.
        if (result.Headless && result.Frames == null && !result.Autoplay && result.ReplayPath == null)
        {
            error = "--headless needs --frames N, --autoplay or --replay FILE";
            return null;
        }

        // Works because Levels stays null unless the option was given; a default number in the
        // property would trip this check on every run without --autoplay.
        if (result.Levels != null && !result.Autoplay)
        {
            error = "--levels goes with --autoplay";
            return null;
        }

        if (result.Style != null && !result.Autoplay)
        {
            error = "--style goes with --autoplay";
            return null;
        }

        if (result.Headless && result.FrameTimesPath != null)
        {
            error = "--frame-times needs the window; leave out --headless";
            return null;
        }

        // Reached only when the earlier --headless check has passed: "--headless --screenshot
        // a.png" alone gets that check's message, and adding "--frames 5" brings it here.
        if (result.Headless && result.ScreenshotPath != null)
        {
            error = "--screenshot needs the window; leave out --headless";
            return null;
        }

        return result;
    }

    /// <summary>A screenshot path that can be written: not blank, a valid path, no regular file among its folders.</summary>
    private static bool TryScreenshotPath(string path, out string fullPath, ref string error)
    {
        fullPath = string.Empty;
        if (string.IsNullOrWhiteSpace(path))
        {
            error = "--screenshot needs a file path, not an empty one";
            return false;
        }

        // GetFullPath throws on a malformed path; the catch turns that into a message, so the user
        // sees an ordinary command-line mistake.
        try
        {
            fullPath = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"--screenshot: '{path}' is not a usable file path ({e.Message})";
            return false;
        }

        // Climbs from the parent folder to the root, where GetDirectoryName returns null and ends
        // the loop. Folders that do not exist yet pass; for "/a/b/c.png" the path is refused if
        // "/a/b" or "/a" is a regular file.
        for (var folder = Path.GetDirectoryName(fullPath); !string.IsNullOrEmpty(folder); folder = Path.GetDirectoryName(folder))
        {
            if (File.Exists(folder))
            {
                error = $"--screenshot: '{path}' cannot be written, because {folder} is a file, not a folder";
                return false;
            }
        }

        // An existing regular file at the path is accepted; only a folder is refused.
        if (Directory.Exists(fullPath))
        {
            error = $"--screenshot: '{path}' is a folder; give the path of the PNG file to write";
            return false;
        }

        return true;
    }

    /// <summary>
    /// Compares whole names, case included, so abbreviations such as "--head" are not matched.
    /// Aliases lead to the same declaration, which is why "-h" behaves as "--help".
    /// </summary>
    private static OptionDeclaration? Find(string name)
    {
        foreach (var option in Options)
        {
            if (option.Name == name || option.Aliases.Contains(name))
            {
                return option;
            }
        }

        return null;
    }

    /// <summary>
    /// Runs from the initialiser of Usage, so Options must stay declared above Usage: static fields
    /// are initialised in textual order, and the list would still be null here otherwise.
    /// </summary>
    private static string MakeUsage()
    {
        // Width of the name column after a two-space indent. PadRight does not shorten, so an
        // option whose usage reaches 22 characters would run straight into its help text;
        // "--frame-times FILE" takes 18.
        const int NAME_COLUMN = 22;
        var text = new System.Text.StringBuilder("Usage: Crumbwick [options] [FILE.cake ...]\n");
        foreach (var option in Options)
        {
            var lines = option.Help.Split('\n');
            text.Append('\n').Append("  ").Append(option.Usage.PadRight(NAME_COLUMN)).Append(lines[0]);
            // Further help lines are indented by 24 spaces, the indent plus the column, to line up
            // under the first one.
            foreach (var more in lines.Skip(1))
            {
                text.Append('\n').Append(' ', NAME_COLUMN + 2).Append(more);
            }
        }

        text.Append("\n\nA value follows its option (--seed 7) or an equals sign (--seed=7).");
        return text.ToString();
    }

    /// <summary>
    /// The null placeholder is what marks an option as a switch: Parse then passes an empty value,
    /// which the delegate ignores, and leaves the next argument alone.
    /// </summary>
    private static OptionDeclaration Switch(string name, string help, Action<CommandLine> set) =>
        new(name, null, help, (o, _) =>
        {
            set(o);
            return null;
        });

    private static OptionDeclaration Value(string name, string value, string help, Func<CommandLine, string, string?> apply) => new(name, value, help, apply);

    /// <summary>An option taking a whole number: positive, or with <paramref name="allowZero"/> 0 or more.</summary>
    private static OptionDeclaration Count(string name, string help, Action<CommandLine, int> set, bool allowZero = false) =>
        new(name, "N", help, (o, text) =>
        {
            // TryParse also fails on overflow, so "3000000000" gets the same message as "abc" or
            // "1.5". The invariant culture keeps the accepted signs independent of the user's
            // locale.
            if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) || value < 0 || (value == 0 && !allowZero))
            {
                return allowZero ? $"{name} needs a whole number, 0 or more, not '{text}'" : $"{name} needs a positive whole number, not '{text}'";
            }

            set(o, value);
            return null;
        });

    /// <summary>
    /// Lets a plain assignment stand where a declaration needs a delegate returning a mistake: it
    /// runs the assignment and reports none.
    /// </summary>
    private static string? Set(Action set)
    {
        set();
        return null;
    }

    private static string? SetScreenshot(CommandLine options, string path)
    {
        var error = string.Empty;
        if (!TryScreenshotPath(path, out var screenshot, ref error))
        {
            return error;
        }

        options.ScreenshotPath = screenshot;
        return null;
    }

    /// <summary>
    /// The ending is compared without regard to case, so "Pie.CAKE" is accepted. Whether the file
    /// exists is not checked here. Mistyped bare words end up here as well, hence the wording about
    /// an unknown argument.
    /// </summary>
    private static string? AddCake(CommandLine options, string path)
    {
        if (!path.EndsWith(".cake", StringComparison.OrdinalIgnoreCase))
        {
            return $"unknown argument '{path}' (a file to open is a shared cake, ending in .cake)";
        }

        try
        {
            options.CakeFiles.Add(Path.GetFullPath(path));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"'{path}' is not a usable file path ({e.Message})";
        }

        return null;
    }

    private static string? SetStyle(CommandLine options, string name)
    {
        if (!s_styles.TryGetValue(name, out var style))
        {
            return $"--style needs careful, player or cut, not '{name}'";
        }

        options.Style = style;
        return null;
    }

    /// <summary>
    /// On failure DataDir is left unset and the returned message makes Parse give up, so no options
    /// object reaches the caller.
    /// </summary>
    private static string? SetDataDir(CommandLine options, string dir)
    {
        if (!Crumbwick.Engine.Storage.DataFolder.TryNormalize(dir, out var folder, out var problem))
        {
            // Never fall back to the usual folder: that would play on someone's real saves.
            return $"--data-dir needs a usable folder path, and '{dir}' is not one ({problem})";
        }

        options.DataDir = folder;
        return null;
    }
}

/// <summary>
/// One command-line option: its name, the placeholder of its value (none for a switch), its help text
/// (lines split by "\n"), and what it does to the options; <see cref="Apply"/> returns the mistake, or none.
/// </summary>
internal sealed record OptionDeclaration(string Name, string? Value, string Help, Func<CommandLine, string, string?> Apply)
{
    /// <summary>Other names of the same option.</summary>
    public IReadOnlyList<string> Aliases { get; init; } = [];

    /// <summary>An argument without a name (a file to open): every argument not starting with "-" is one.</summary>
    public bool Positional { get; init; }

    /// <summary>The option as the usage text and the README show it: its name, and its value's placeholder.</summary>
    public string Usage => Value == null ? Name : $"{Name} {Value}";
}
