using System.Diagnostics;
using System.Numerics;
using System.Text;
using Crumbwick.Desktop;
using Crumbwick.Engine;
using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.Storage;
using Crumbwick.Game.Content;
using Crumbwick.Game.Content.Levels;
using Crumbwick.Tests.Shared;
using QZUserInterface;

namespace Crumbwick.Tests;

/// <summary>
/// The first level played to three stars in a real window with nothing but key presses from xdotool:
/// Return starts the game and presses continue, the arrow keys steer the nozzle and Space pipes. The
/// window gets the keyboard focus from xdotool (no click); each frame the test picks the keys to hold
/// from where the nozzle is (<see cref="KeyPilot"/>) and sends xdotool the changes.
/// </summary>
[Collection(InProcessEngine.NAME)]
public sealed class WindowKeysTests
{
    [WindowFact]
    [Crumbwick.TestSupport.UsesDisplay]
    public void TheFirstLevelEarnsThreeStarsInAWindowWithKeyPressesAlone()
    {
        Assert.True(WindowTravelTests.Exists("xdotool"), "xdotool is needed for this test (apt-get install xdotool).");
        var world = new World(new EngineOptions { Preferences = new MemoryPreferenceStore(), RandomSeed = 5 });
        var set = LevelSet.LoadShipped();
        GameContent.Install(world, new MainSceneOptions { Scenarios = set.ScenarioNames, NumberOfLevelsThatLoop = set.NumberOfLevelsThatLoop });
        set.RegisterScenes(world);
        world.Scenes.Load(GameContent.MainSceneName);
        Assert.True(DesktopHost.TryCreate(new DesktopHostOptions { Audio = false, Width = 540, Height = 960, Antialiasing = false }, out var host, out var error), error);

        using var keys = new XdotoolKeys();
        var stars = -1;
        var pointerPresses = 0;
        var stillFrames = 0;
        var restingPose = (Vector3.Zero, Quaternion.Identity, 0f);
        var started = false;
        var pressedAtStage = -1;
        var waitFrames = 0;
        KeyPilot? pilot = null;
        var pilotStage = -1;
        void End() => stars = JudgingSystemManager.Instance!.NumStars();
        GameplayEvents.StartEndSequence += End;
        using (host)
        {
            GameLoop.Run(world, host!, maxFrames: 6000, afterFrame: (w, _) =>
            {
                pointerPresses += w.Input.PointerPressed ? 1 : 0;
                var camera = Camera.Main;
                var manager = GameManager.Instance;
                var level = manager?.CurrentLevel();
                if (camera == null || manager?.m_nozzle is not { } nozzle || level == null || !keys.Ready)
                {
                    return;
                }

                if (stars >= 0)
                {
                    w.App.RequestQuit();
                    return;
                }

                var pose = (camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView);
                stillFrames = pose == restingPose ? stillFrames + 1 : 0;
                restingPose = pose;
                if (!started)
                {
                    if (stillFrames >= 20)
                    {
                        keys.Press("Return");
                        started = true;
                    }

                    return;
                }

                if (!KeyboardShortcuts.GameplayOwnsKeys() || !nozzle.CanPipe || ++waitFrames < 20)
                {
                    keys.Hold();
                    return;
                }

                var stage = level.m_stageNumber;
                if (pilotStage != stage)
                {
                    var definition = level.GetComponent<LevelInfo>()!.Definition!;
                    pilot = new KeyPilot(definition.Stages[stage].Paths.Select(n => PathGeometry.Flatten(definition.Path(n))).ToList(), reach: 0.12f);
                    pilotStage = stage;
                }

                if (!pilot!.Done)
                {
                    var p = nozzle.Position();
                    var (direction, pipe) = pilot.Next(new Vector2(p.X, p.Z), nozzle.IsDrawing, nozzle.KeySpeed, w.Time.DeltaTime);
                    var (up, down, left, right) = KeyPilot.Keys(direction);
                    keys.Hold((up, "Up"), (down, "Down"), (left, "Left"), (right, "Right"), (pipe, "space"));
                    return;
                }

                // Traced: once the dough has landed and continue lights up, press it once for the stage.
                keys.Hold();
                var screen = ScreenManager.Instance!.GetCurrentScreen() as GameScreen;
                if (pressedAtStage != stage && DoughController.Instance!.DynamicDoughSections.Count == 0
                    && screen?.m_continueButton is { IsActiveAndEnabled: true } button && button.IsInteractable())
                {
                    keys.Press("Return");
                    pressedAtStage = stage;
                    waitFrames = 0;
                }
            });
        }

        GameplayEvents.StartEndSequence -= End;
        world.Quit();
        var judge = $"stars={stars}; keys sent: {keys.Log}";
        Assert.True(stars == 3, judge);
        Assert.Equal(0, pointerPresses);
    }

    /// <summary>
    /// xdotool in a shell of its own that focuses this process's window and then runs one xdotool
    /// command per line written to it, in order; only the changes of the keys held are sent.
    /// </summary>
    private sealed class XdotoolKeys : IDisposable
    {
        private readonly Process _shell;
        private readonly HashSet<string> _held = new();
        private readonly StringBuilder _log = new();

        public XdotoolKeys()
        {
            const string Script = "WID=$(xdotool search --sync --onlyvisible --pid $PPID | head -1); xdotool windowfocus --sync \"$WID\"; echo ready; while read -r line; do xdotool $line; done";
            _shell = Process.Start(new ProcessStartInfo("bash", new[] { "-c", Script }) { UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true })!;
            _shell.OutputDataReceived += (_, e) => Ready |= e.Data == "ready";
            _shell.BeginOutputReadLine();
        }

        public bool Ready { get; private set; }

        public string Log => _log.Length > 4000 ? _log.ToString(0, 4000) + "…" : _log.ToString();

        /// <summary>A press held long enough for one frame's sampling to see it.</summary>
        public void Press(string key) => Send($"keydown {key} sleep 0.06 keyup {key}");

        /// <summary>Holds exactly the keys whose flag is set (none: lets every key go).</summary>
        public void Hold(params (bool On, string Key)[] keys)
        {
            var wanted = keys.Where(k => k.On).Select(k => k.Key).ToHashSet();
            foreach (var key in _held.Except(wanted).ToArray())
            {
                Send("keyup " + key);
                _held.Remove(key);
            }

            foreach (var key in wanted.Except(_held).ToArray())
            {
                Send("keydown " + key);
                _held.Add(key);
            }
        }

        private void Send(string line)
        {
            _log.Append(line).Append("; ");
            _shell.StandardInput.WriteLine(line);
            _shell.StandardInput.Flush();
        }

        public void Dispose()
        {
            Hold();
            _shell.StandardInput.Close();
            _shell.WaitForExit(5000);
            _shell.Dispose();
        }
    }
}
