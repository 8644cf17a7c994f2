/// <summary>
/// Turns a level number into a scenario scene and loads it on top of the main scene, unloading the
/// previous one. After the end of the list the game keeps cycling through its last
/// <see cref="m_numberOfLevelsThatLoop"/> scenarios.
/// </summary>
public sealed class VTScenarioManager : QZCore.MonoSingleton<VTScenarioManager>
{
    public string[] m_scenarioNames = Array.Empty<string>();
    public int m_numberOfLevelsThatLoop = 1000000;

    private string? m_loadedScenarioName;

    public string? LoadedScenarioName => m_loadedScenarioName;

    /// <summary>The scenario index a level number plays.</summary>
    public static int MapIndex(int index, int scenarioCount, int numberOfLevelsThatLoop)
    {
        var n = scenarioCount;
        var l = Math.Min(numberOfLevelsThatLoop, n);
        return index >= n ? (n - l) + ((index - n) % l) : index;
    }

    public void LoadIndexedScenario(int index)
    {
        if (!GameManager.Instance!.ShouldLoadScenarios())
        {
            return;
        }

        Log.Info("LoadIndexedScenario " + index);
        LoadScenario(m_scenarioNames[MapIndex(index, m_scenarioNames.Length, m_numberOfLevelsThatLoop)]);
    }

    public void LoadScenario(string name)
    {
        Log.Info("LoadScenario " + name);
        UnloadScenario();
        m_loadedScenarioName = name;
        SceneManager.LoadScene(name, LoadSceneMode.Additive);
    }

    public void UnloadScenario()
    {
        if (m_loadedScenarioName == null)
        {
            return;
        }

        SceneManager.UnloadScene(m_loadedScenarioName);
        m_loadedScenarioName = null;
    }
}
