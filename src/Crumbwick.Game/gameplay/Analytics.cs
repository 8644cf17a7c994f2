namespace QZGameplay
{
    /// <summary>Sets the frame rate and starts the analytics and social services when the application starts.</summary>
    public sealed class Analytics : Behaviour
    {
        protected override void Awake()
        {
            World.App.TargetFrameRate = 60;
            World.Social.Init(OnSocialInitialised);
        }

        protected override void Start() => World.Analytics.Initialize();

        protected override void OnApplicationPause(bool paused)
        {
            if (!paused && World.Social.IsInitialized)
            {
                World.Social.ActivateApp();
            }
        }

        private void OnSocialInitialised()
        {
            if (World.Social.IsInitialized)
            {
                World.Social.ActivateApp();
            }
        }
    }

    /// <summary>The kit's scenario singleton; the game uses <c>VTScenarioManager</c> instead.</summary>
    public sealed class ScenarioManager : QZCore.MonoSingleton<ScenarioManager>
    {
    }
}
