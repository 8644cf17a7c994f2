using System.Collections;
using Crumbwick.Engine.Extrusion;
using Crumbwick.Engine.Rendering;

/// <summary>
/// The live part of one stroke of dough. Every frame while the stroke lasts it appends a control point
/// at the nozzle; every point then falls straight down along <see cref="m_fallCurve"/>, turning from
/// pointing down to lying flat, and where it lands the section drops a sphere collider on the layer
/// "Dough" (shown as a sphere only at sharp turns and at the ends). Counting frames, it cuts the landed
/// head of its tube off into <see cref="StaticDoughSection"/>s with a few points of overlap, handing the
/// matching colliders over. When the stroke has ended and every point has been handed over, it asks the
/// <see cref="DoughController"/> to destroy it.
/// </summary>
public sealed class DynamicDoughSection : Behaviour
{
    public const float DOUGH_RADIUS = 4f;
    public const float MIN_DISTANCE_BETWEEN_SPHERE_COLLIDERS = 1.0f;
    public const int OVERLAP = 5;
    public const int STATIC_SECTION_LENGTH = 25;
    public const int SPLIT_AFTER = 100;
    public const float MIN_DROP_SPEED = 1.0f;
    public const float MAX_DROP_SPEED = 2.0f;
    public const float FALLHEIGHT = 50f;

    /// <summary>Height fraction still to fall as a function of fall progress 0…1 (1 at 0, 0 at 1).</summary>
    public AnimationCurve m_fallCurve = new(new Keyframe(0f, 1f, 0f, 0f), new Keyframe(1f, 0f, -2f, -2f));
    public StaticDoughSection? m_staticDoughSectionTemplate;
    public Template? m_colliderTemplate;
    public Spline? m_dynamicSpline;
    public ShapeExtruder? m_buildShapeExtruder;
    public VolumeMeshBuilder? m_buildVolumeMesh;
    public Transform? m_startSphere;
    public Transform? m_endSphere;
    public Transform? m_collidersParent;

    private Vector3 m_previousLandingPosition;
    private Vector3 m_previousLandingDirection;
    private bool m_generateNewPointsFromNozzle = true;
    private int m_numberOfLandedNodes;
    private int m_numberOfSpawnedNodes;
    private Material? m_material;
    private float m_extrusionScale = 1f;
    private Vector3 m_collidersOffset;
    #pragma warning disable IDE1006 // the control-point list keeps its established name
    private readonly List<CPData> m_CPList = new();
    #pragma warning restore IDE1006
    private int m_pointCount;
    private Vector3 m_lastSphereColliderPos;
    private bool m_hasSphereCollider;
    private int m_nodeCounter;
    private bool m_materialTaken;
    private bool m_destroyed;

    // The last piece cut off this stroke whose end lies inside this live tube (and so has no end cap), or none.
    private StaticDoughSection? m_coveredPiece;

    /// <summary>One live control point: its index in the spline, its fall progress and the drop measured when it was spawned.</summary>
    public sealed class CPData
    {
        public int index;
        public float timer;
        public float fallHeight;
        public float initialYCoord;
    }

    public IReadOnlyList<CPData> CPList => m_CPList;

    public int NumberOfLandedNodes => m_numberOfLandedNodes;

    public int NumberOfSpawnedNodes => m_numberOfSpawnedNodes;

    public int NodeCounter => m_nodeCounter;

    public bool IsComingFromNozzle => m_generateNewPointsFromNozzle;

    public float ExtrusionScale => m_extrusionScale;

    public Transform CollidersParent => m_collidersParent ?? Transform;

    /// <summary>The press this section pipes; every piece it cuts off belongs to it too.</summary>
    public DoughStroke? Stroke { get; internal set; }

    private static DoughController Controller => DoughController.Instance!;

    protected override void OnEnable()
    {
        // Taken when first enabled: a section is converted even before its first frame when a continue
        // comes in the frame that started the stroke.
        if (m_materialTaken)
        {
            return;
        }

        m_materialTaken = true;
        m_material = Controller.DoughMaterial();
        m_buildVolumeMesh?.SetMaterial(0, m_material);
        SetCapMaterial(m_startSphere);
        SetCapMaterial(m_endSphere);
    }

    protected override void Update()
    {
        // A frame without elapsed time (the game paused, time frozen) is no frame of dough: nothing falls,
        // nothing is spawned at the standing nozzle and nothing is counted towards a cut.
        if (m_destroyed || !(Time.DeltaTime > 0f))
        {
            return;
        }

        var slow = GameManager.Instance!.SlowMotionRatio();
        var speed = Math.Clamp(1f / m_extrusionScale, MIN_DROP_SPEED, MAX_DROP_SPEED);
        var rate = speed * GameManager.Instance.DoughGravity();
        var m = MathF.Min(1f, rate);
        var dt = Time.DeltaTime;

        for (var i = 0; i < m_CPList.Count; i++)
        {
            var cp = m_CPList[i];
            if (cp.timer >= 1f)
            {
                continue;
            }

            cp.timer += rate * dt;
            var t = Math.Clamp(cp.timer, 0f, 1f);
            var c = m_fallCurve.Evaluate(t);
            var point = ControlPoint(cp.index);
            var p = point.Position;
            var y = cp.initialYCoord - ((1f - c) * cp.fallHeight);
            var landing = new Vector3(p.X, y, p.Z);
            point.Position = landing;
            point.Rotation = Quat.Euler(-VectorMath.Lerp(90f, 0f, 1f - c), 0f, 0f);
            if (t == 1f)
            {
                CreateCollider(landing);
            }
        }

        if (m_generateNewPointsFromNozzle)
        {
            AddCPFromNozzle();
        }

        if (m_numberOfLandedNodes == 0 && m_CPList.Count > 0)
        {
            ShowCap(m_startSphere, ControlPoint(m_CPList[0].index).Position);
        }
        else
        {
            HideCap(m_startSphere);
        }

        if (m_numberOfLandedNodes < m_numberOfSpawnedNodes && m_CPList.Count > 0)
        {
            ShowCap(m_endSphere, ControlPoint(m_CPList[^1].index).Position);
            m_dynamicSpline?.Refresh();
        }
        else
        {
            HideCap(m_endSphere);
        }

        m_nodeCounter++;
        if (m_nodeCounter == CutThreshold(slow, m))
        {
            var n = (int)(1f / slow * STATIC_SECTION_LENGTH);
            StartRoutine(SpawnStaticDoughSection(n));
            m_nodeCounter -= n;
        }
    }

    public void SetExtrusionScale(float s)
    {
        m_extrusionScale = s;
        if (m_buildShapeExtruder != null)
        {
            m_buildShapeExtruder.Scale = s;
        }

        var scale = SphereScale();
        foreach (var child in CollidersParent.Children)
        {
            child.LocalScale = scale;
        }
    }

    public void SetCollidersOffset(Vector3 v) => m_collidersOffset = v;

    public Vector3 SphereScale() => new(2f * DOUGH_RADIUS * m_extrusionScale);

    public void StopComingFromNozzle() => m_generateNewPointsFromNozzle = false;

    /// <summary>Everything still falling lands where it is, and the whole tube becomes static dough now.</summary>
    public void ForceCompleteConversionToStatic()
    {
        if (m_destroyed)
        {
            return;
        }

        PutInCollidersForRemainingNodes();
        CopyToStaticSpline(int.MaxValue);
        DeleteFromDynamicSpline(int.MaxValue);
    }

    /// <summary>The drop from the nozzle to the first surface below it (dough already piped included).</summary>
    public float FallHeight() => Controller.NozzlePos().Y - GameManager.Instance!.ReticulePos().Y;

    /// <summary>Set by the dough controller when it destroys the section: no more frames, cuts or hand-overs.</summary>
    internal void MarkDestroyed() => m_destroyed = true;

    /// <summary>
    /// Frames from the section's start (or its last cut) to the next cut: SPLIT_AFTER at full fall speed,
    /// longer for slower dough, stretched by slow motion. Dough that cannot fall (no gravity) or frozen time
    /// never reaches a cut by counting; it is still converted when the stage ends.
    /// </summary>
    private static int CutThreshold(float slow, float m)
    {
        if (!(m > 0f) || !(slow > 0f))
        {
            return int.MinValue;
        }

        var threshold = 1f / slow * (int)(SPLIT_AFTER / m);
        return threshold >= int.MaxValue ? int.MinValue : (int)threshold;
    }

    private void AddCPFromNozzle()
    {
        if (m_dynamicSpline == null)
        {
            return;
        }

        var pos = Controller.NozzlePos();
        var point = m_dynamicSpline.AppendControlPoint(pos, refresh: false);
        point.Transform.Rotation = Quat.Euler(-90f, 0f, 0f);
        m_CPList.Add(new CPData { index = m_pointCount, timer = 0f, fallHeight = FallHeight(), initialYCoord = pos.Y });
        m_pointCount++;
        m_dynamicSpline.SetDirtyAll();
        m_numberOfSpawnedNodes++;
    }

    private void CreateCollider(Vector3 pos)
    {
        var end = m_numberOfLandedNodes == 0 || m_numberOfSpawnedNodes == m_numberOfLandedNodes + 1;
        var direction = VectorMath.Normalized(pos - m_previousLandingPosition);
        var corner = Vector3.Dot(direction, m_previousLandingDirection) < 0.8f;

        // The first landing of a stroke always gets its collider and shows it, wherever it lands: before
        // it there is no collider to be near (a stroke held still over the very centre of the tray, where
        // the first landing is, would otherwise leave nothing on the tray and nothing judged).
        var first = !m_hasSphereCollider;
        var visible = (corner || end) && (first || !VectorMath.Approximately(pos, m_lastSphereColliderPos));
        var minimum = MIN_DISTANCE_BETWEEN_SPHERE_COLLIDERS * MIN_DISTANCE_BETWEEN_SPHERE_COLLIDERS;
        if (first || Vector3.DistanceSquared(pos, m_lastSphereColliderPos) >= minimum || visible)
        {
            m_hasSphereCollider = true;
            if (m_colliderTemplate != null)
            {
                var collider = m_colliderTemplate.Instantiate(pos, Quaternion.Identity, CollidersParent);
                collider.Transform.LocalScale = SphereScale();
                var renderer = collider.GetComponent<MeshRenderer>();
                if (renderer != null)
                {
                    renderer.SharedMaterial = m_material;
                    renderer.Enabled = visible;
                }

                var sphere = collider.GetComponent<SphereCollider>();
                if (sphere != null)
                {
                    sphere.Center = m_collidersOffset;
                }
            }

            m_lastSphereColliderPos = pos;
        }

        m_previousLandingDirection = direction;
        m_previousLandingPosition = pos;
        m_numberOfLandedNodes++;
    }

    private void PutInCollidersForRemainingNodes()
    {
        foreach (var cp in m_CPList)
        {
            if (cp.timer < 1f)
            {
                CreateCollider(ControlPoint(cp.index).Position);
            }
        }
    }

    /// <summary>The cut: a piece with a few points of overlap now, and the same run minus the overlap deleted here a frame later.</summary>
    private IEnumerator SpawnStaticDoughSection(int n)
    {
        var slow = GameManager.Instance!.SlowMotionRatio();
        var piece = CopyToStaticSpline(n + (int)(OVERLAP / slow));
        if (piece != null && piece.PointCount > n)
        {
            // The live tube goes on from the piece's n-th point, inside the piece's last few: neither the
            // piece's end nor the live tube's start can be seen.
            piece.SetEndCovered(true);
            CoverWith(piece);
        }

        yield return null;
        if (!m_destroyed && !IsDestroyPending)
        {
            DeleteFromDynamicSpline(n);
        }
    }

    private StaticDoughSection? CopyToStaticSpline(int k)
    {
        if (m_staticDoughSectionTemplate == null || m_destroyed)
        {
            return null;
        }

        var section = Template.Instantiate(m_staticDoughSectionTemplate, Controller.StaticDoughSectionsParent());
        // A piece that starts inside the one cut before it leaves its start open.
        section.Follow(m_coveredPiece.IsAlive() ? m_coveredPiece : null);
        CoverWith(null);
        section.Stroke = Stroke;
        section.SetExtrusionScale(m_extrusionScale);
        section.SetMaterial(m_material);
        if (section.m_buildShapeExtruder != null && m_buildShapeExtruder != null)
        {
            // A piece keeps the tip its stroke was piped with.
            section.m_buildShapeExtruder.Shape = m_buildShapeExtruder.Shape;
        }

        if (section.m_staticSpline != null && m_dynamicSpline != null)
        {
            // The piece goes on measuring the tube where this one is, so rings and texture meet at the cut.
            section.m_staticSpline.StartDistance = m_dynamicSpline.StartDistance;
        }

        k = Math.Min(k, m_CPList.Count);
        var colliders = CollidersParent;
        var c = colliders.ChildCount;
        var j = 0;
        var matched = new List<Transform>();
        for (var i = 0; i < k; i++)
        {
            var p = ControlPoint(m_CPList[i].index).Position;
            if (j < c && Vector3.DistanceSquared(p, colliders.GetChild(j).Position) < 0.01f)
            {
                matched.Add(colliders.GetChild(j));
                j++;
            }

            section.AddSplineNode(p);
        }

        foreach (var collider in matched)
        {
            section.AddCollider(collider);
        }

        section.Refresh();
        Controller.RegisterStaticDoughSection(section);
        return section;
    }

    // The piece whose end this live tube now covers (none: the live tube's start is open again).
    private void CoverWith(StaticDoughSection? piece)
    {
        m_coveredPiece = piece;
        if (m_buildVolumeMesh != null)
        {
            m_buildVolumeMesh.StartCap = piece == null;
        }
    }

    protected override void OnDestroy()
    {
        // The stroke ends here without another piece: the covered piece's end is the stroke's end.
        if (m_coveredPiece.IsAlive() && !m_coveredPiece!.IsDestroyPending)
        {
            m_coveredPiece.SetEndCovered(false);
        }

        m_coveredPiece = null;
    }

    private void DeleteFromDynamicSpline(int k)
    {
        if (m_destroyed)
        {
            return;
        }

        if (!m_generateNewPointsFromNozzle && k >= m_CPList.Count)
        {
            Controller.DestroyDynamicDoughSection(this);
            return;
        }

        k = Math.Min(k, m_CPList.Count);
        if (m_dynamicSpline != null)
        {
            for (var i = 0; i < k; i++)
            {
                m_dynamicSpline.DeleteControlPointAt(0);
            }
        }

        m_CPList.RemoveRange(0, k);
        foreach (var cp in m_CPList)
        {
            cp.index -= k;
        }

        m_dynamicSpline?.Refresh();
        m_pointCount -= k;
    }

    private Transform ControlPoint(int index) => m_dynamicSpline!.ControlPoints[index];

    private void ShowCap(Transform? cap, Vector3 position)
    {
        if (cap == null)
        {
            return;
        }

        cap.SceneObject.SetActive(true);
        cap.Position = position;
        cap.LocalScale = SphereScale();
    }

    private static void HideCap(Transform? cap) => cap?.SceneObject.SetActive(false);

    private void SetCapMaterial(Transform? cap)
    {
        var renderer = cap?.SceneObject.GetComponent<MeshRenderer>();
        if (renderer != null)
        {
            renderer.SharedMaterial = m_material;
        }
    }
}
