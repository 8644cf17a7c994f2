namespace Crumbwick.Engine.Platform;

/// <summary>
/// Runtime permissions of the operating system. The desktop grants everything; a test can play an
/// Android-style device that has not granted a permission and see what was requested.
/// </summary>
public sealed class Permissions
{
    private readonly HashSet<string> _denied = new(StringComparer.Ordinal);
    private readonly List<string> _requests = new();

    /// <summary>Every permission asked for with <see cref="Request"/>, in order.</summary>
    public IReadOnlyList<string> Requests => _requests;

    public bool IsGranted(string permission) => !_denied.Contains(permission);

    /// <summary>Asks the user for a permission. The answer is not awaited; on the desktop nothing is shown.</summary>
    public void Request(string permission) => _requests.Add(permission);

    /// <summary>Marks a permission as not granted (tests).</summary>
    public void Deny(string permission) => _denied.Add(permission);

    public void Grant(string permission) => _denied.Remove(permission);
}
