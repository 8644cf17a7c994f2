using System.Diagnostics;
using Crumbwick.Game.Content;

namespace Crumbwick.Tools.Editor;

/// <summary>
/// Play: the edited level opened in the real game, in a window of its own started by the program; the
/// status line says when the player is back.
/// </summary>
public sealed partial class EditorView
{
    private Process? m_playing;

    private void Play()
    {
        var problem = m_editor.Check();
        if (problem != null)
        {
            m_status = "Cannot play yet: " + problem.Message;
        }
        else if (GameLauncher.Current is not { } launcher || m_dataFolder == null)
        {
            m_status = "Playing needs the game program and a data folder.";
        }
        else if (m_playing is { HasExited: false })
        {
            m_status = "The level is already open in its own window.";
        }
        else
        {
            m_playing = launcher.Play(m_editor.FileName, m_editor.Text());
            m_status = m_playing != null ? "Playing in its own window; close it to come back." : "The game could not be started.";
        }

        RefreshPanel(force: true);
    }

    private void PollPlayed()
    {
        if (m_playing is { HasExited: true })
        {
            m_playing.Dispose();
            m_playing = null;
            m_status = "Back from playing.";
            RefreshPanel(force: true);
        }
    }

    private void ReleasePlayed() => m_playing?.Dispose();
}
