using System.Globalization;

namespace Crumbwick;

/// <summary>The program's options, parsed from the command line.</summary>
internal sealed class CommandLine
{
    public const string Usage = """
        Usage: Crumbwick [options]

          --headless            run without a window (needs --frames, --autoplay or --replay)
          --frames N            stop after N frames
          --autoplay            let the autopilot play, one line per completed level on standard output
          --levels N            with --autoplay: stop after N completed levels
          --style NAME          with --autoplay: careful (the default), player (a person's lag, overshoot and
                                tremor, drawn from --seed) or cut (one stroke across each stage)
          --screenshot PATH     write a PNG of the window to PATH after --frames N (default 60) and exit
          --scene NAME          start in another scene (Showcase: the gameplay kit's components; Editor: the level editor)
          --level FILE          play only this level file, again and again (a file that fails a check: exit code 2);
                                with --scene Editor: open it in the editor
          --debug               show the tuning panel (infinite dough; the camera's clipping follows it)
          --data-dir DIR        keep saves in DIR instead of the user's data folder
          --seed N              seed the random generator (repeatable runs)
          --verbose             also print the game's diagnostic lines (standard error)
          --record FILE         also write the replay of each completed level to FILE (FILE-2 … after the first)
          --replay FILE         play a replay back (add --headless to play it as fast as possible) and print its result line
          --frame-times FILE    write every frame's update and draw times and draw counts to FILE (CSV); F3 shows them
          --help                show this text
        """;

    private static readonly Dictionary<string, Crumbwick.Game.Autopilot.AutopilotStyle> s_styles = new(StringComparer.Ordinal)
    {
        ["careful"] = Crumbwick.Game.Autopilot.AutopilotStyle.Careful,
        ["player"] = Crumbwick.Game.Autopilot.AutopilotStyle.Player,
        ["cut"] = Crumbwick.Game.Autopilot.AutopilotStyle.CutAcross,
    };

    public bool Help { get; private set; }

    public bool Headless { get; private set; }

    public int? Frames { get; private set; }

    public string? ScreenshotPath { get; private set; }

    public string? DataDir { get; private set; }

    public bool Autoplay { get; private set; }

    public int? Levels { get; private set; }

    /// <summary>How the autopilot pipes (--style); none given plays carefully.</summary>
    public Crumbwick.Game.Autopilot.AutopilotStyle? Style { get; private set; }

    public string? Scene { get; private set; }

    /// <summary>The one level file to play (absolute path), or none.</summary>
    public string? LevelFile { get; private set; }

    public bool Debug { get; private set; }

    public int? Seed { get; private set; }

    public bool Verbose { get; private set; }
    public string? RecordPath { get; private set; }

    public string? ReplayPath { get; private set; }

    public string? FrameTimesPath { get; private set; }

    /// <summary>Parses the arguments; on a mistake returns none and says why in <paramref name="error"/>.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string error)
    {
        var result = new CommandLine();
        error = string.Empty;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--help":
                case "-h":
                    result.Help = true;
                    break;
                case "--headless":
                    result.Headless = true;
                    break;
                case "--autoplay":
                    result.Autoplay = true;
                    break;
                case "--levels":
                    if (!TryCount(args, ref i, out var levels, ref error))
                    {
                        return null;
                    }

                    result.Levels = levels;
                    break;
                case "--style":
                    if (i + 1 >= args.Count || !s_styles.TryGetValue(args[i + 1], out var style))
                    {
                        error = $"--style needs careful, player or cut{(i + 1 < args.Count ? $", not '{args[i + 1]}'" : string.Empty)}";
                        return null;
                    }

                    result.Style = style;
                    i++;
                    break;
                case "--debug":
                    result.Debug = true;
                    break;
                case "--verbose":
                    result.Verbose = true;
                    break;
                case "--scene":
                    if (!TryValue(args, ref i, out var scene, ref error))
                    {
                        return null;
                    }

                    result.Scene = scene;
                    break;
                case "--level":
                    if (!TryValue(args, ref i, out var levelFile, ref error))
                    {
                        return null;
                    }

                    result.LevelFile = Path.GetFullPath(levelFile);
                    break;
                case "--frames":
                    if (!TryCount(args, ref i, out var frames, ref error))
                    {
                        return null;
                    }

                    result.Frames = frames;
                    break;
                case "--seed":
                    if (!TryCount(args, ref i, out var seed, ref error, allowZero: true))
                    {
                        return null;
                    }

                    result.Seed = seed;
                    break;
                case "--screenshot":
                    if (!TryValue(args, ref i, out var path, ref error))
                    {
                        return null;
                    }

                    if (!TryScreenshotPath(path, out var screenshot, ref error))
                    {
                        return null;
                    }

                    result.ScreenshotPath = screenshot;
                    break;
                case "--frame-times":
                    if (!TryValue(args, ref i, out var times, ref error))
                    {
                        return null;
                    }

                    result.FrameTimesPath = Path.GetFullPath(times);
                    break;
                case "--record":
                case "--replay":
                    if (!TryValue(args, ref i, out var file, ref error))
                    {
                        return null;
                    }

                    if (arg == "--record")
                    {
                        result.RecordPath = Path.GetFullPath(file);
                    }
                    else
                    {
                        result.ReplayPath = Path.GetFullPath(file);
                    }

                    break;
                case "--data-dir":
                    if (!TryValue(args, ref i, out var dir, ref error))
                    {
                        return null;
                    }

                    if (!Crumbwick.Engine.Storage.DataFolder.TryNormalize(dir, out var folder, out var problem))
                    {
                        // Never fall back to the usual folder: that would play on someone's real saves.
                        error = $"--data-dir needs a usable folder path, and '{dir}' is not one ({problem})";
                        return null;
                    }

                    result.DataDir = folder;
                    break;
                default:
                    error = $"unknown option '{arg}'";
                    return null;
            }
        }

        if (result.ReplayPath != null && (result.Autoplay || result.RecordPath != null || result.Scene != null || result.ScreenshotPath != null || result.Frames != null))
        {
            error = "--replay plays a recorded run by itself; leave out --autoplay, --record, --scene, --screenshot and --frames";
            return null;
        }

        if (result.Headless && result.Frames == null && !result.Autoplay && result.ReplayPath == null)
        {
            error = "--headless needs --frames N, --autoplay or --replay FILE";
            return null;
        }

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

        try
        {
            fullPath = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"--screenshot: '{path}' is not a usable file path ({e.Message})";
            return false;
        }

        for (var folder = Path.GetDirectoryName(fullPath); !string.IsNullOrEmpty(folder); folder = Path.GetDirectoryName(folder))
        {
            if (File.Exists(folder))
            {
                error = $"--screenshot: '{path}' cannot be written, because {folder} is a file, not a folder";
                return false;
            }
        }

        if (Directory.Exists(fullPath))
        {
            error = $"--screenshot: '{path}' is a folder; give the path of the PNG file to write";
            return false;
        }

        return true;
    }

    private static bool TryValue(IReadOnlyList<string> args, ref int i, out string value, ref string error)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            error = $"{args[i]} needs a value";
            value = string.Empty;
            return false;
        }

        value = args[++i];
        return true;
    }

    private static bool TryCount(IReadOnlyList<string> args, ref int i, out int value, ref string error, bool allowZero = false)
    {
        value = 0;
        var name = args[i];
        if (!TryValue(args, ref i, out var text, ref error))
        {
            return false;
        }

        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) || value < 0 || (value == 0 && !allowZero))
        {
            error = $"{name} needs a positive whole number, not '{text}'";
            return false;
        }

        return true;
    }
}
