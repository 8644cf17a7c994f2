namespace QZCore
{
    /// <summary>Shared flag of a singleton type, set when the application quits.</summary>
    public sealed class ApplicationQuitting
    {
        public bool quitting;
    }

    /// <summary>
    /// Generic singleton behaviour: <see cref="Instance"/> finds the one component of type
    /// <typeparamref name="T"/>, or creates it on its own scene object; <see cref="Init"/> runs once and the
    /// instance's scene object survives scene loads. A second component of the type destroys itself.
    /// </summary>
    public abstract class MonoSingleton<T> : BaseBehaviour
        where T : MonoSingleton<T>, new()
    {
        private static T? s_instance;
        private static bool s_isInitialized;
        private static ApplicationQuitting s_isQuitting = new();

        static MonoSingleton()
        {
            StaticState.Register(() =>
            {
                s_instance = null;
                s_isInitialized = false;
                s_isQuitting = new ApplicationQuitting();
                isTemporaryInstance = false;
            });
        }

        /// <summary>Set when the instance had to be created because none existed in the scene.</summary>
#pragma warning disable IDE1006 // a documented name, kept as it stands
        public static bool isTemporaryInstance { get; private set; }
#pragma warning restore IDE1006

        /// <summary>The established instance: found, woken, or created on demand. Empty while the application quits.</summary>
        public static T? Instance
        {
            get
            {
                if (s_instance.IsAlive())
                {
                    return s_instance;
                }

                s_instance = null;
                if (s_isQuitting.quitting)
                {
                    return null;
                }

                var found = World.Current.FindObjectOfType<T>();
                if (found == null)
                {
                    isTemporaryInstance = true;
                    var obj = new SceneObject(typeof(T).FullName ?? typeof(T).Name);
                    found = obj.AddComponent<T>();
                }

                s_instance ??= found;
                if (!s_isInitialized)
                {
                    SceneObject.DontDestroyOnLoad(s_instance.SceneObject);
                    s_isInitialized = true;
                    s_instance.Init();
                }

                return s_instance;
            }
        }

        /// <summary>Read by nothing; kept as the framework's setting.</summary>
        public virtual bool PerisistBetweenScenes => false;

        /// <summary>True when this component found another established instance and destroyed itself.</summary>
        protected bool IsDuplicateInstance { get; private set; }

        /// <summary>Does nothing; calling it through <see cref="Instance"/> makes the instance exist.</summary>
        public void Touch()
        {
        }

        /// <summary>Runs once for the established instance.</summary>
        public virtual void Init()
        {
        }

        /// <summary>
        /// When the component wakes: a duplicate destroys itself (the component only); otherwise it becomes
        /// the instance and, if that has not happened yet, is kept across scene loads and initialised.
        /// Subclasses that extend this call it first and stop when <see cref="IsDuplicateInstance"/> is set.
        /// </summary>
        protected override void Awake()
        {
            if (s_instance.IsAlive() && !ReferenceEquals(s_instance, this))
            {
                IsDuplicateInstance = true;
                Component.Destroy(this);
                return;
            }

            s_instance ??= (T)this;
            if (!s_isInitialized)
            {
                SceneObject.DontDestroyOnLoad(SceneObject);
                s_isInitialized = true;
                Init();
            }
        }

        protected override void OnApplicationQuit() => s_isQuitting.quitting = true;
    }
}
