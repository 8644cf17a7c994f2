using Crumbwick.Engine.Rendering;
using Crumbwick.Game.Tests.Support;

namespace Crumbwick.Game.Tests.Screens;

/// <summary>How much of the tray's far half the piping bag hides from the camera while it pipes the first level's outline.</summary>
public class PipingBagViewTests : GameTest
{
    private const float OUTLINE_RADIUS = 5f;
    private const float TRAY_RADIUS = 8.6f;

    [Fact]
    public void TheBagHidesAlmostNothingOfTheFarHalfOfTheTray()
    {
        StartShippedGame();
        Host.Step(5);
        var nozzle = GameManager.Instance!.m_nozzle!;
        var camera = Camera.Main!;
        var bag = nozzle.m_icingBagObject!;
        Assert.True(bag.ActiveInHierarchy);
        var surface = GameManager.Instance.CurrentLevel()!.Tray()!.Transform.Position.Y + 0.25f;
        // The far half of the tray's surface (beyond its centre, away from the player) as a grid of points.
        var tray = new List<Vector3>();
        for (var x = -8.5f; x <= 8.5f; x += 0.5f)
        {
            for (var z = 0f; z <= 8.5f; z += 0.5f)
            {
                if ((x * x) + (z * z) <= TRAY_RADIUS * TRAY_RADIUS)
                {
                    tray.Add(new Vector3(x, surface, z));
                }
            }
        }


        // The nozzle at the centre and at twelve places along the outline; the bit of tray right under it is hidden by any tool.
        int hidden = 0, seen = 0;
        var movement = nozzle.m_horizontalMovementNode!;
        for (var k = -1; k < 12; k++)
        {
            var a = k * MathF.PI * 2f / 12f;
            var r = k < 0 ? 0f : OUTLINE_RADIUS;
            movement.Position = new Vector3(MathF.Cos(a) * r, movement.Position.Y, MathF.Sin(a) * r);
            var triangles = ScreenTriangles(bag, camera).ToArray();
            foreach (var point in tray.Where(p => Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(movement.Position.X, movement.Position.Z)) > 2f))
            {
                var s = camera.WorldToScreenPoint(point);
                seen++;
                if (triangles.Any(t => Inside(new Vector2(s.X, s.Y), t)))
                {
                    hidden++;
                }
            }
        }

        var share = hidden / (float)seen;
        Assert.True(share <= 0.0025f, $"the bag hides {share:P1} of the far half of the tray");
    }

    /// <summary>Every triangle of the tool's meshes, as the camera draws it (pixels).</summary>
    private static IEnumerable<(Vector2, Vector2, Vector2)> ScreenTriangles(SceneObject tool, Camera camera)
    {
        foreach (var filter in tool.GetComponentsInChildren<MeshFilter>())
        {
            var mesh = filter.Mesh!;
            var toWorld = filter.Transform.LocalToWorldMatrix;
            var screen = mesh.Vertices.Select(v => camera.WorldToScreenPoint(Vector3.Transform(v, toWorld))).Select(p => new Vector2(p.X, p.Y)).ToArray();
            var indices = mesh.Triangles;
            for (var i = 0; i + 2 < indices.Length; i += 3)
            {
                yield return (screen[indices[i]], screen[indices[i + 1]], screen[indices[i + 2]]);
            }
        }
    }

    private static bool Inside(Vector2 p, (Vector2 A, Vector2 B, Vector2 C) t)
    {
        static float Side(Vector2 p, Vector2 a, Vector2 b) => ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));
        var (d1, d2, d3) = (Side(p, t.A, t.B), Side(p, t.B, t.C), Side(p, t.C, t.A));
        var negative = d1 < 0f || d2 < 0f || d3 < 0f;
        var positive = d1 > 0f || d2 > 0f || d3 > 0f;
        return !(negative && positive);
    }
}
