namespace Crumbwick.Engine.Platform;

/// <summary>A method call received by an <see cref="AndroidObject"/>.</summary>
public readonly record struct AndroidCall(string Method, object?[] Arguments);

/// <summary>
/// An object of the Android runtime as the bridge presents it: a class name, readable fields and
/// methods that can be called. This build has no Android runtime, so an object records the calls it
/// receives (tests and the log read them) and answers them with a configured result.
/// </summary>
public sealed class AndroidObject
{
    private readonly Dictionary<string, object?> _fields = new(StringComparer.Ordinal);
    private readonly List<AndroidCall> _calls = new();
    private readonly Dictionary<string, object?> _results = new(StringComparer.Ordinal);

    public AndroidObject(string className)
    {
        ClassName = className;
    }

    public string ClassName { get; }

    /// <summary>Every call received, oldest first.</summary>
    public IReadOnlyList<AndroidCall> Calls => _calls;

    public T? Get<T>(string fieldName) => _fields.TryGetValue(fieldName, out var value) && value is T typed ? typed : default;

    public AndroidObject Set(string fieldName, object? value)
    {
        _fields[fieldName] = value;
        return this;
    }

    /// <summary>What calls of <paramref name="method"/> answer from now on.</summary>
    public AndroidObject SetResult(string method, object? result)
    {
        _results[method] = result;
        return this;
    }

    /// <summary>Calls a method of the object; the answer is the configured result (none by default).</summary>
    public object? Call(string method, params object?[] arguments)
    {
        _calls.Add(new AndroidCall(method, arguments));
        return _results.TryGetValue(method, out var result) ? result : null;
    }

    public int CountCalls(string method) => _calls.Count(c => c.Method == method);
}

/// <summary>
/// The engine's bridge to the Android runtime, as far as this game uses it: static fields of Android
/// classes, and the current activity of the engine's player class with its player view. On this
/// desktop build it is a stand-in holding the values a device would report, so code written for an
/// Android device runs (on an Android-style device in tests) and its calls can be observed. It lives
/// beside the engine's other stand-ins for platform services (<see cref="AnalyticsSdk"/>, <see cref="SocialSdk"/>).
/// </summary>
public static class AndroidBridge
{
    public const string HAPTIC_FEEDBACK_CONSTANTS_CLASS = "android.view.HapticFeedbackConstants";
    public const string VIRTUAL_KEY_FIELD = "VIRTUAL_KEY";

    /// <summary>The engine's player class; its static field <see cref="CURRENT_ACTIVITY_FIELD"/> holds the running activity.</summary>
    public const string PLAYER_CLASS = "com.crumbwick.engine.PlayerActivity";
    public const string CURRENT_ACTIVITY_FIELD = "currentActivity";

    /// <summary>Field of the activity holding the engine's player view.</summary>
    public const string PLAYER_VIEW_FIELD = "mPlayerView";

    /// <summary>Android's value of <c>HapticFeedbackConstants.VIRTUAL_KEY</c>.</summary>
    public const int VIRTUAL_KEY_VALUE = 1;

    private static Dictionary<string, Dictionary<string, object?>> s_statics = CreateStatics();

    static AndroidBridge()
    {
        StaticState.Register(() => s_statics = CreateStatics());
    }

    /// <summary>The static field of an Android class; the default value when the class or field is unknown.</summary>
    public static T? GetStatic<T>(string className, string fieldName) =>
        s_statics.TryGetValue(className, out var fields) && fields.TryGetValue(fieldName, out var value) && value is T typed ? typed : default;

    public static void SetStatic(string className, string fieldName, object? value)
    {
        if (!s_statics.TryGetValue(className, out var fields))
        {
            fields = new Dictionary<string, object?>(StringComparer.Ordinal);
            s_statics[className] = fields;
        }

        fields[fieldName] = value;
    }

    /// <summary>The running activity of the engine's player class.</summary>
    public static AndroidObject? CurrentActivity => GetStatic<AndroidObject>(PLAYER_CLASS, CURRENT_ACTIVITY_FIELD);

    /// <summary>The engine's player view, held by the current activity.</summary>
    public static AndroidObject? PlayerView => CurrentActivity?.Get<AndroidObject>(PLAYER_VIEW_FIELD);

    private static Dictionary<string, Dictionary<string, object?>> CreateStatics()
    {
        var view = new AndroidObject("android.view.View").SetResult("performHapticFeedback", true);
        var activity = new AndroidObject("android.app.Activity").Set(PLAYER_VIEW_FIELD, view);
        return new Dictionary<string, Dictionary<string, object?>>(StringComparer.Ordinal)
        {
            [HAPTIC_FEEDBACK_CONSTANTS_CLASS] = new(StringComparer.Ordinal) { [VIRTUAL_KEY_FIELD] = VIRTUAL_KEY_VALUE },
            [PLAYER_CLASS] = new(StringComparer.Ordinal) { [CURRENT_ACTIVITY_FIELD] = activity },
        };
    }
}
