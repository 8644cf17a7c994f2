namespace QZGameplay
{
    /// <summary>Guarded loading, reloading and unloading of the application's scenes by name.</summary>
    public static class SceneHelper
    {
        /// <summary>Loads the active scene again by its name, replacing what is loaded.</summary>
        public static void ReloadScene() => SceneManager.LoadScene(SceneManager.GetActiveScene().Name);

        /// <summary>Loads the scene when one of that name can be loaded; false otherwise.</summary>
        public static bool LoadSceneByName(string m_name, LoadSceneMode mode = LoadSceneMode.Single)
        {
            if (!IsSceneValid(m_name))
            {
                return false;
            }

            SceneManager.LoadScene(m_name, mode);
            return true;
        }

        public static bool IsSceneValid(string m_name) => SceneManager.Service.IsRegistered(m_name);

        /// <summary>Starts unloading the loaded scene of that name; false when none is loaded.</summary>
        public static bool UnloadScene(string m_name)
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
