namespace QZGameplay
{
    /// <summary>
    /// Marks the end point of a level piece. Its guide lines (through its position, through the end
    /// point, and the height marker) are an editing aid; at run time it only holds the end point and can
    /// remove its piece.
    /// </summary>
    public class Chunk : Behaviour
    {
        public Vector3 m_endPoint = Vector3.Zero;
        public Vector3 m_helperLinesOffset = Vector3.Zero;
        public bool m_drawGizmos = true;

        public Vector3 EndPoint => m_endPoint;

        public void SetEndPoint(Vector3 point) => m_endPoint = point;

        /// <summary>Destroys the chunk's object (at the end of the frame).</summary>
        public void HandleCleanChunks() => SceneObject.Destroy(SceneObject);
    }
}
