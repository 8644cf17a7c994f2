using Crumbwick.Engine.UI;

namespace Crumbwick.Game.Content;

/// <summary>
/// The interface size: the preference <see cref="KEY"/> (a whole percentage from 100 to 200) enlarges
/// every canvas of the run through the UI system's interface scale, at once and without a restart.
/// </summary>
public static class InterfaceScaleSettings
{
    /// <summary>Preference (int): the interface size in percent; missing means 100, values outside 100…200 read as the nearest of them.</summary>
    public const string KEY = "InterfaceScalePercent";

    public const int MIN_PERCENT = 100;
    public const int MAX_PERCENT = 200;
    public const int STEP_PERCENT = 25;

    /// <summary>The stored size in percent, within the bounds.</summary>
    public static int Percent => Math.Clamp(Preferences.GetInt(KEY, MIN_PERCENT), MIN_PERCENT, MAX_PERCENT);

    /// <summary>Stores the size and applies it to the world's canvases.</summary>
    public static void SetPercent(World world, int percent)
    {
        Preferences.SetInt(KEY, Math.Clamp(percent, MIN_PERCENT, MAX_PERCENT));
        Apply(world);
    }

    /// <summary>Applies the stored size to the world's canvases.</summary>
    public static void Apply(World world) => world.GetSystem<UISystem>().InterfaceScale = Percent / 100f;

    /// <summary>The "Interface size" row: minus and plus in steps of <see cref="STEP_PERCENT"/>.</summary>
    public static void AddRows(SettingsPageBuilder page)
    {
        page.AddSlider(
            "InterfaceSizeRow",
            "Interface size",
            MIN_PERCENT,
            MAX_PERCENT,
            STEP_PERCENT,
            () => Percent,
            value => SetPercent(World.Current, (int)MathF.Round(value)),
            value => $"{MathF.Round(value)} %");
    }
}
