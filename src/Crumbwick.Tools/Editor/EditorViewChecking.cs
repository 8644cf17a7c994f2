/*
 * Runs the autopilot over a saved level through the launcher and turns its verdict into a status
 * line. StartVerify cancels an earlier check before it stores the new task; PollCheck has to be
 * called repeatedly, reports a finished task once and clears the field; CancelCheck only signals
 * the token.
 */
using Crumbwick.Game.Content;

namespace Crumbwick.Tools.Editor;

/// <summary>
/// The autopilot's check of a saved level, run in the background by another start of the program; its
/// verdict comes back on the status line.
/// </summary>
public sealed partial class EditorView
{
    private Task<AutopilotVerdict>? m_verify;
    private string? m_verifyName;
    private CancellationTokenSource? m_verifyCancel;

    private void StartVerify(string path)
    {
        if (GameLauncher.Current is not { } launcher)
        {
            return;
        }

        // Kept from the start of the check, since the level may be renamed before the verdict
        // arrives.
        m_verifyName = m_editor.Level.Name;
        m_verifyCancel?.Cancel();
        m_verifyCancel = new CancellationTokenSource();
        m_verify = launcher.VerifyAsync(path, m_verifyCancel.Token);
        m_status = $"Saved {ShortPath(path)}. The autopilot is trying it…";
    }

    private void PollCheck()
    {
        if (m_verify is { IsCompleted: true } task)
        {
            // Result would throw for a faulted or cancelled task, so those become a failure
            // verdict here. A cancelled task carries no exception and reads "failed".
            var verdict = task.Status == TaskStatus.RanToCompletion ? task.Result : new AutopilotVerdict(0, 0, 0, 0, task.Exception?.GetBaseException().Message ?? "failed");
            m_verify = null;
            m_status = verdict switch
            {
                { Failure: { } failure } => $"Autopilot check of {m_verifyName} failed: {failure}",
                { ThreeStars: true } => $"Autopilot: 3 stars on {m_verifyName} (good {verdict.Good}/{verdict.GoodTotal}, bad {verdict.Bad}).",
                _ => $"Autopilot earned only {verdict.Stars} star{(verdict.Stars == 1 ? string.Empty : "s")} on {m_verifyName} (good {verdict.Good}/{verdict.GoodTotal}, bad {verdict.Bad}): widen the turns, space the outlines or allow more time.",
            };
            Log.Info("Editor: " + m_status);
            RefreshPanel(force: true);
        }
    }

    private void CancelCheck() => m_verifyCancel?.Cancel();
}
