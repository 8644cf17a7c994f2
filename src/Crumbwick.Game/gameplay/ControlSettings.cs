/// <summary>
/// The player's control settings, kept in the preferences: the key and gamepad bindings, whether the
/// pipe key holds or toggles, the nozzle's speed under keys and stick, and the delay before a held pipe
/// key starts piping. <see cref="Apply"/> puts the saved bindings into the engine's input.
/// </summary>
public static class ControlSettings
{
    /// <summary>Preference (string): the key bindings, in <see cref="InputBindings.SaveKeys"/>'s form; missing or damaged: the defaults.</summary>
    public const string KEYS_KEY = "ControlsKeys";

    /// <summary>Preference (string): the gamepad bindings, in <see cref="InputBindings.SaveButtons"/>'s form; missing or damaged: the defaults.</summary>
    public const string BUTTONS_KEY = "ControlsButtons";

    /// <summary>Preference (int): 1 makes the pipe key and button a toggle (press to start, press again to stop); 0 (the default) pipes while held.</summary>
    public const string PIPE_TOGGLE_KEY = "ControlsPipeToggle";

    /// <summary>Preference (int): the nozzle's speed under keys and stick in percent, 50 to 200 (default 100).</summary>
    public const string SPEED_KEY = "ControlsNozzleSpeed";

    /// <summary>Preference (int): the delay before a held pipe key starts piping, in percent of the nozzle's hold delay, 0 to 400 (default 100).</summary>
    public const string HOLD_DELAY_KEY = "ControlsHoldDelay";

    public const int MIN_SPEED = 50;
    public const int MAX_SPEED = 200;
    public const int MAX_HOLD_DELAY = 400;

    /// <summary>The choices of the hold delay, in percent.</summary>
    public static readonly int[] HoldDelayChoices = [0, 50, 100, 200, 400];

    public static bool PipeToggles
    {
        get => Preferences.GetInt(PIPE_TOGGLE_KEY, 0) == 1;
        set => Preferences.SetInt(PIPE_TOGGLE_KEY, value ? 1 : 0);
    }

    /// <summary>The speed in percent, kept within 50–200 (a value out of range in the file reads as the nearest bound).</summary>
    public static int SpeedPercent
    {
        get => Math.Clamp(Preferences.GetInt(SPEED_KEY, 100), MIN_SPEED, MAX_SPEED);
        set => Preferences.SetInt(SPEED_KEY, Math.Clamp(value, MIN_SPEED, MAX_SPEED));
    }

    /// <summary>The hold delay in percent of the nozzle's own, kept within 0–400.</summary>
    public static int HoldDelayPercent
    {
        get => Math.Clamp(Preferences.GetInt(HOLD_DELAY_KEY, 100), 0, MAX_HOLD_DELAY);
        set => Preferences.SetInt(HOLD_DELAY_KEY, Math.Clamp(value, 0, MAX_HOLD_DELAY));
    }

    /// <summary>The engine's bindings, read from the preferences (once per world, or again after <see cref="Save"/>).</summary>
    public static InputBindings Bindings => World.Current.Input.Bindings;

    /// <summary>Reads the saved bindings into the engine's input; damaged ones leave the defaults.</summary>
    public static void Apply()
    {
        var bindings = World.Current.Input.Bindings;
        if (Preferences.HasKey(KEYS_KEY))
        {
            bindings.LoadKeys(Preferences.GetString(KEYS_KEY));
        }

        if (Preferences.HasKey(BUTTONS_KEY))
        {
            bindings.LoadButtons(Preferences.GetString(BUTTONS_KEY));
        }
    }

    /// <summary>Writes the engine's current bindings to the preferences.</summary>
    public static void Save()
    {
        Preferences.SetString(KEYS_KEY, Bindings.SaveKeys());
        Preferences.SetString(BUTTONS_KEY, Bindings.SaveButtons());
    }

    /// <summary>Every binding back to its default (and saved so).</summary>
    public static void ResetBindings()
    {
        Bindings.Reset();
        Save();
    }
}
