namespace QZGameplay
{
    /// <summary>Guarded loading, reloading and unloading of the application's scenes by name.</summary>
    public static class SceneHelper
    {
        /// <summary>Loads the active scene again by its name, replacing what is loaded.</summary>
        public static void ReloadScene() => SceneManager.LoadScene(SceneManager.GetActiveScene().Name);

        /// <summary>Loads the scene when one of that name can be loaded; false otherwise.</summary>
        #pragma warning disable IDE1006 // the kit's parameter names as documented
        public static bool LoadSceneByName(string m_name, LoadSceneMode mode = LoadSceneMode.Single)
        #pragma warning restore IDE1006
        {
            if (!IsSceneValid(m_name))
            {
                return false;
            }

            SceneManager.LoadScene(m_name, mode);
            return true;
        }

        #pragma warning disable IDE1006 // the kit's parameter names as documented
        public static bool IsSceneValid(string m_name) => SceneManager.Service.IsRegistered(m_name);
        #pragma warning restore IDE1006

        /// <summary>Starts unloading the loaded scene of that name; false when none is loaded.</summary>
        #pragma warning disable IDE1006 // the kit's parameter names as documented
        public static bool UnloadScene(string m_name)
        #pragma warning restore IDE1006
        {
            var scene = SceneManager.Service.GetLoaded(m_name);
            if (scene == null)
            {
                return false;
            }

            SceneManager.UnloadScene(scene);
            return true;
        }
    }
}
