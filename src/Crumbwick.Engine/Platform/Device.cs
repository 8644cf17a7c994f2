namespace Crumbwick.Engine.Platform;

public enum RuntimePlatform
{
    Desktop,
    Android,
    IPhone,
}

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrier,
    ReachableViaLocalArea,
}

/// <summary>
/// Device queries with values a test (or the host) can set. Defaults describe this desktop.
/// </summary>
public sealed class DeviceInfo
{
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Desktop;

    /// <summary>System memory in megabytes.</summary>
    public int SystemMemoryMb { get; set; } = ReadSystemMemoryMb();

    public NetworkReachability InternetReachability { get; set; } = NetworkReachability.ReachableViaLocalArea;

    /// <summary>The wall clock. Replace it in tests to control dates and times.</summary>
    public Func<DateTimeOffset> Now { get; set; } = () => DateTimeOffset.Now;

    /// <summary>Milliseconds since 1970-01-01 UTC by <see cref="Now"/>.</summary>
    public long UnixTimeMilliseconds => Now().ToUnixTimeMilliseconds();

    private static int ReadSystemMemoryMb()
    {
        var bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return bytes > 0 ? (int)Math.Min(int.MaxValue, bytes / (1024 * 1024)) : 4096;
    }
}
