/*
 * Checks the camera's conversions between world, viewport and screen against each other and
 * against its matrices, for tilted, turned, rolled and orthographic cameras. Points are built from
 * the camera's own right, up and forward axes, so the expected result is known whatever the
 * rotation. The projection tests share the Orientations table and MakeCamera; a last test covers
 * how Camera.Main chooses among live cameras.
 */
using System.Numerics;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.Scenes;

namespace Crumbwick.Engine.Tests.Rendering;

public sealed class CameraTests : EngineTest
{
    /// <summary>
    /// Pitch, yaw and roll in degrees, then whether the camera is orthographic. The last row
    /// repeats an earlier tilt, so there only the projection differs.
    /// </summary>
    public static TheoryData<float, float, float, bool> Orientations => new()
    {
        { 0f, 0f, 0f, false },
        { 36.87f, 0f, 0f, false },
        { 20f, 90f, 0f, false },
        { -30f, 200f, 15f, false },
        { 36.87f, 0f, 0f, true },
    };

    [Theory]
    [MemberData(nameof(Orientations))]
    public void Points_to_the_cameras_right_and_up_appear_right_of_and_above_centre(float pitch, float yaw, float roll, bool orthographic)
    {
        var camera = MakeCamera(new Vector3(3f, 30f, -40f), Quat.Euler(pitch, yaw, roll), orthographic);
        var t = camera.Transform;
        var ahead = t.Position + (t.Forward * 20f);
        // A point on the forward axis must land in the middle of the view, here (270, 480), half
        // of 540 by 960. Z comes back as the distance along the forward axis, 20, and not as a
        // clip depth.
        var centre = camera.WorldToScreenPoint(ahead);
        Assert.Equal(270f, centre.X, 2);
        Assert.Equal(480f, centre.Y, 2);
        Assert.Equal(20f, centre.Z, 3);

        var right = camera.WorldToScreenPoint(ahead + t.Right);
        var up = camera.WorldToScreenPoint(ahead + t.Up);
        Assert.True(right.X > centre.X + 1f && MathF.Abs(right.Y - centre.Y) < 0.01f, $"right of the camera should be right on screen: {right}");
        Assert.True(up.Y > centre.Y + 1f && MathF.Abs(up.X - centre.X) < 0.01f, $"above the camera should be up on screen: {up}");
    }

    [Theory]
    [MemberData(nameof(Orientations))]
    public void Screen_point_and_ray_invert_world_to_screen(float pitch, float yaw, float roll, bool orthographic)
    {
        var camera = MakeCamera(new Vector3(-2f, 5f, 7f), Quat.Euler(pitch, yaw, roll), orthographic);
        // With a viewport that is shifted and smaller than the screen, an offset or scale applied
        // in only one direction breaks the round trip.
        camera.Rect = new Rect(0.1f, 0.2f, 0.8f, 0.5f);
        var t = camera.Transform;
        foreach (var local in new[] { new Vector3(0.5f, -0.3f, 4f), new Vector3(-2f, 1.5f, 9f), new Vector3(3f, 2f, 30f) })
        {
            var world = t.Position + (t.Right * local.X) + (t.Up * local.Y) + (t.Forward * local.Z);
            var screen = camera.WorldToScreenPoint(world);
            Assert.Equal(local.Z, screen.Z, 3);
            AssertClose(world, camera.ScreenToWorldPoint(screen), 1e-3f);

            var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            // The dot product is a distance along the ray only because the direction has length 1,
            // which is checked below. GetPoint then gives the ray's nearest point to the world
            // point, and the two agree only if the ray passes through it.
            var along = Vector3.Dot(world - ray.Origin, ray.Direction);
            AssertClose(world, ray.GetPoint(along), 1e-3f);
            Assert.True(along > 0f, "the ray points into the scene");
            Assert.Equal(1f, ray.Direction.Length(), 4);
        }
    }

    [Theory]
    [MemberData(nameof(Orientations))]
    public void Matrices_the_host_draws_with_agree_with_the_projection_formulas(float pitch, float yaw, float roll, bool orthographic)
    {
        var camera = MakeCamera(new Vector3(1f, 2f, 3f), Quat.Euler(pitch, yaw, roll), orthographic);
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 200f;
        var t = camera.Transform;
        // System.Numerics multiplies row vectors from the left, so the view matrix has to come
        // before the projection.
        var viewProjection = camera.WorldToCameraMatrix * camera.ProjectionMatrix;
        foreach (var depth in new[] { 0.5f, 10f, 200f })
        {
            var world = t.Position + (t.Right * 0.7f) - (t.Up * 0.4f) + (t.Forward * depth);
            var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
            // The division by W turns clip coordinates into the -1 to 1 range, and the viewport's
            // 0 to 1 is stretched to match: 0.5 becomes 0 and 1 becomes 1.
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            var viewport = camera.WorldToViewportPoint(world);
            Assert.Equal((viewport.X * 2f) - 1f, ndc.X, 3);
            Assert.Equal((viewport.Y * 2f) - 1f, ndc.Y, 3);
            // Near maps to -1 and far to +1, as OpenGL clips.
            if (depth == 0.5f)
            {
                Assert.Equal(-1f, ndc.Z, 3);
            }
            else if (depth == 200f)
            {
                Assert.Equal(1f, ndc.Z, 3);
            }
        }
    }

    [Fact]
    public void Main_camera_is_the_tagged_one_and_cameras_leave_when_switched_off()
    {
        var untagged = MakeCamera(Vector3.Zero, Quaternion.Identity, false);
        var tagged = MakeCamera(Vector3.One, Quaternion.Identity, false);
        tagged.SceneObject.Tag = Camera.MainCameraTag;
        Assert.Same(tagged, Camera.Main);

        // With the tagged camera inactive, Main falls back to the untagged one. Once that is
        // destroyed too, Main is null, since the inactive camera still exists but does not count.
        tagged.SceneObject.SetActive(false);
        Assert.Same(untagged, Camera.Main);
        SceneObject.Destroy(untagged.SceneObject);
        Host.Step();
        Assert.Null(Camera.Main);
    }

    private static Camera MakeCamera(Vector3 position, Quaternion rotation, bool orthographic)
    {
        var obj = new SceneObject("Camera");
        obj.Transform.SetPositionAndRotation(position, rotation);
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.FieldOfView = 50f;
        return camera;
    }

    /// <summary>
    /// The tolerance grows with the distance from the origin, because float error does too: 1e-3
    /// allows 0.03 at length 30, but never drops below 1e-3 for points nearer than 1.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance * MathF.Max(1f, expected.Length()), $"expected {expected}, got {actual}");
}
