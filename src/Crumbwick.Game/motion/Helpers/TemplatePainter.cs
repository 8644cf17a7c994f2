using Crumbwick.Engine.Rendering;

/// <summary>
/// Settings of an editing tool that scatters copies of templates over surfaces. The tool itself runs
/// only while a scene is being edited; at run time the component just carries its settings and the list
/// of what it spawned.
/// </summary>
public class TemplatePainter : Behaviour
{
    public enum HandleType
    {
        CIRCLE = 0,
        CUBE = 1,
        SPHERE = 2,
    }

    public enum SpawnOrigin
    {
        CENTRE = 0,
        BOTTOM = 1,
    }

    public enum RotationDirection
    {
        UP = 0,
        DOWN = 1,
        FORWARD = 2,
        BACKWARD = 3,
        RIGHT = 4,
        LEFT = 5,
    }

    public List<Template> templateToSpawn = new();
    public List<float> randomWeights = new();
    public Transform? spawnParent;
    public LayerMask mask = Physics.AllLayers;
    public LayerMask layersToCheckContact = Physics.AllLayers;
    public bool snapYToSurface;
    public float spawnTime = 0.1f;
    public int maxSpawnAttempts = 10;
    public bool allowOverlap;
    public bool rotateAlignToSurface;
    public bool noContact;
    public Vector3 spawnOffset = Vector3.Zero;
    public Color handleColour = new(1f, 0f, 0f, 1f);
    public HandleType handleType = HandleType.CIRCLE;
    public SpawnOrigin spawnOrigin = SpawnOrigin.CENTRE;
    public RotationDirection rotationDirection = RotationDirection.UP;
    public bool spawnOnEdge;
    public bool physicsOptions;
    public bool contactOptions;
    public bool rotationOptions;
    public bool info;
    public bool editorOptions = true;
    public bool spawnOptions = true;
    public int maxIterations = 50;
    public float size = 1f;
    public float sizeIncrease = 0.1f;
    public int density = 1;
    public bool randomRotEnabled;
    public bool randomRotEnabledX;
    public bool randomRotEnabledY;
    public bool randomRotEnabledZ;

    /// <summary>Minimum and maximum angle in degrees.</summary>
    public Vector2 randomRotationX = Vector2.Zero;
    public Vector2 randomRotationY = Vector2.Zero;
    public Vector2 randomRotationZ = Vector2.Zero;
    public List<SceneObject> spawnedChildren = new();
}
