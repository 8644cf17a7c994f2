namespace Crumbwick.Engine.Platform;

/// <summary>
/// Stand-in for the analytics service: this desktop build sends nothing anywhere; it records and logs
/// the calls the game makes.
/// </summary>
public sealed class AnalyticsSdk
{
    public bool IsInitialized { get; private set; }

    public int InitializeCalls { get; private set; }

    public void Initialize()
    {
        InitializeCalls++;
        IsInitialized = true;
        Log.Info("Analytics: initialised (local only, nothing is sent)");
    }
}

/// <summary>Stand-in for the social-network service: initialises at once and records app activations.</summary>
public sealed class SocialSdk
{
    public bool IsInitialized { get; private set; }

    public int ActivateAppCalls { get; private set; }

    /// <summary>Initialises and calls <paramref name="onInitComplete"/> at once.</summary>
    public void Init(Action? onInitComplete)
    {
        IsInitialized = true;
        Log.Info("Social: initialised (local only)");
        onInitComplete?.Invoke();
    }

    public void ActivateApp()
    {
        ActivateAppCalls++;
        Log.Info("Social: app activated");
    }
}
