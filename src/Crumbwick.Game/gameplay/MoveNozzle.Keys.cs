using Crumbwick.Game.Content.Levels;
using QZUserInterface;

/// <summary>
/// The nozzle under keys and a gamepad: the bound movement keys, the d-pad and the left stick steer it
/// at a steady speed (a share of the stage's top speed, scaled by the player's speed setting) within the
/// same acceleration limit as a drag, and the pipe key or button pipes — held, after the key hold delay
/// (the nozzle's hold delay scaled by the player's setting), or as a toggle, pressed once to start and
/// once to stop. Keys act only while the game screen is in play (no pop-up, no bake, no star card) and
/// the pointer is not held; once they have moved the nozzle a resting mouse no longer pulls it back,
/// until the mouse moves again.
/// </summary>
public sealed partial class MoveNozzle
{
    /// <summary>Share of the stage's top speed the nozzle moves at under keys at 100 %.</summary>
    public const float KEY_SPEED_SHARE = 0.25f;

    private bool m_keyPipeOn;

    /// <summary>The pipe key has been up since play began: a key held on from a menu (Space that started the game) does not pipe.</summary>
    private bool m_pipeKeyArmed;
    private bool m_keysMovedNozzle;
    private Vector2 m_pointerWhenKeysMoved;

    /// <summary>The pipe key's toggle is on (toggle mode only).</summary>
    public bool KeyPipeToggledOn => m_keyPipeOn;

    /// <summary>The speed the nozzle moves at under keys or a full stick, world units per second.</summary>
    public float KeySpeed => KEY_SPEED_SHARE * m_maxNozzleSpeed * ControlSettings.SpeedPercent / 100f;

    /// <summary>Seconds a pipe key must be held before piping starts (the nozzle's hold delay scaled by the setting).</summary>
    public float KeyHoldDelay => m_delayBeforeDraw * ControlSettings.HoldDelayPercent / 100f;

    /// <summary>Keys moved the nozzle last and the mouse has not moved since: the mouse does not aim.</summary>
    private bool KeysHoldNozzle()
    {
        if (m_keysMovedNozzle && (Input.PointerPressed || Vector2.DistanceSquared(Input.PointerPosition, m_pointerWhenKeysMoved) > 1f))
        {
            m_keysMovedNozzle = false;
        }

        return m_keysMovedNozzle;
    }

    /// <summary>Moves and pipes from the keys and gamepad this frame; false when they ask for nothing (the nozzle then rests).</summary>
    private bool DriveWithKeys(float dt)
    {
        var inPlay = m_canPipe && KeyboardShortcuts.GameplayOwnsKeys();
        m_pipeKeyArmed |= inPlay && !Input.PipeHeld;
        var pipe = inPlay && m_pipeKeyArmed && PipeWanted();
        var direction = inPlay ? Input.Direction : Vector2.Zero;
        if (!inPlay)
        {
            m_keyPipeOn = false;
            m_pipeKeyArmed = false;
        }

        if (direction == Vector2.Zero && !pipe)
        {
            return false;
        }

        m_keysMovedNozzle = true;
        m_pointerWhenKeysMoved = Input.PointerPosition;
        if (pipe)
        {
            if (!m_touching)
            {
                m_touchTimer = 0f;
            }

            HoldOrRunOut(dt, null, KeyHoldDelay);
            m_touching = true;
        }
        else
        {
            StopDrawing();
            m_touching = false;
            m_reticuleSize = 0f;
        }

        if (dt > 0f)
        {
            Steer(new Vector3(direction * KeySpeed, 0f), dt);
            KeepOnTray();
        }

        DoughController.Instance!.SetNozzlePos(MovementNode.Position);
        return true;
    }

    /// <summary>Held mode: the pipe action is held. Toggle mode: each press flips piping on or off.</summary>
    private bool PipeWanted()
    {
        if (!ControlSettings.PipeToggles)
        {
            m_keyPipeOn = false;
            return Input.PipeHeld;
        }

        if (Input.PipePressed)
        {
            m_keyPipeOn = !m_keyPipeOn;
        }

        return m_keyPipeOn;
    }

    /// <summary>Keys cannot steer the nozzle off the tray: it stops at the tray's rim.</summary>
    private void KeepOnTray()
    {
        var node = MovementNode;
        var p = node.Position;
        var flat = new Vector2(p.X, p.Z);
        if (flat.Length() > BakerySet.TRAY_INNER_RADIUS)
        {
            flat = Vector2.Normalize(flat) * BakerySet.TRAY_INNER_RADIUS;
            node.Position = new Vector3(flat.X, p.Y, flat.Y);
        }
    }
}
