using System.Reflection;

/// <summary>
/// The nozzle's calls into the sprinkle controller and the sprinkle templates: switching sprinkling on
/// and off, the boost, and whether a template is a cherry. They are bound by name once, so the nozzle
/// works with a sprinkle controller that does not offer them yet (the calls then do nothing and no
/// template counts as a cherry).
/// </summary>
internal static class SprinkleLink
{
    private static readonly Action<SprinkleController, bool>? s_doSprinkling = Bind<SprinkleController, bool>("DoSprinkling");
    private static readonly Action<SprinkleController, bool>? s_setSprinkleBoost = Bind<SprinkleController, bool>("SetSprinkleBoost");
    private static readonly Func<Sprinkle, bool>? s_isACherry = BindQuery<Sprinkle>("IsACherry");

    public static void DoSprinkling(bool on)
    {
        if (s_doSprinkling != null && SprinkleController.Instance is { } controller)
        {
            s_doSprinkling(controller, on);
        }
    }

    public static void SetSprinkleBoost(bool on)
    {
        if (s_setSprinkleBoost != null && SprinkleController.Instance is { } controller)
        {
            s_setSprinkleBoost(controller, on);
        }
    }

    public static bool IsACherry(Sprinkle? sprinkle) => sprinkle != null && s_isACherry != null && s_isACherry(sprinkle);

    private static Action<T, TArg>? Bind<T, TArg>(string name)
    {
        var method = typeof(T).GetMethod(name, BindingFlags.Public | BindingFlags.Instance, [typeof(TArg)]);
        return method?.ReturnType == typeof(void) ? method.CreateDelegate<Action<T, TArg>>() : null;
    }

    private static Func<T, bool>? BindQuery<T>(string name)
    {
        var method = typeof(T).GetMethod(name, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        return method?.ReturnType == typeof(bool) ? method.CreateDelegate<Func<T, bool>>() : null;
    }
}
