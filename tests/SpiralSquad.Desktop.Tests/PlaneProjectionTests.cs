using SpiralSquad.Desktop.Rendering;
using SpiralSquad.Desktop.Ui;

namespace SpiralSquad.Desktop.Tests;

/// <summary>A world canvas's plane projected from three points lands every other point where the camera puts it.</summary>
public class PlaneProjectionTests
{
    static readonly CameraPose pose = new(new Vector3(0f, 12f, -9f), MathX.Euler(50f, 10f, 0f), 60f, 0.3f, 200f, new Vector2(460f, 819f));

    public static TheoryData<Vector3, Vector3, float> Planes => new()
    {
        // Position, Euler angles, scale: a health bar's pose, a turned and tilted one, one seen edge-on at a slant.
        { new Vector3(1f, 1.75f, 3f), new Vector3(-40f, 0f, 0f), 0.01f },
        { new Vector3(-4f, 0.5f, 8f), new Vector3(-20f, 35f, 15f), 0.02f },
        { new Vector3(3f, 2f, 1f), new Vector3(0f, 80f, 0f), 0.05f },
    };

    [Theory]
    [MemberData(nameof(Planes))]
    public void Points_of_the_plane_land_where_the_camera_projects_them(Vector3 position, Vector3 euler, float scale)
    {
        var planeToWorld = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathX.Euler(euler)) * Matrix4x4.CreateTranslation(position);
        var projection = new PlaneProjection(pose.WorldToScreen, planeToWorld, new Rect(-45f, -6f, 90f, 12f));
        foreach (var point in new[] { new Vector2(-48f, -9f), new Vector2(45f, 6f), new Vector2(0f, 0f), new Vector2(30f, -2f), new Vector2(-10f, 40f) })
        {
            var want = pose.WorldToScreen(Vector3.Transform(new Vector3(point, 0f), planeToWorld));
            Assert.True(projection.TryProject(point, out var got));
            Assert.True(Vector2.Distance(got, new Vector2(want.X, want.Y)) < 1e-3f, $"{point}: {got} instead of {want}");
        }
    }

    [Fact]
    public void A_point_behind_the_camera_is_not_projected()
    {
        // The upright world plane z = 0: the camera looks down on its foot, its top rises behind the camera.
        var projection = new PlaneProjection(pose.WorldToScreen, Matrix4x4.Identity, new Rect(-1f, -1f, 2f, 2f));
        Assert.True(pose.WorldToScreen(Vector3.Zero).Z > 0f && pose.WorldToScreen(new Vector3(0f, 40f, 0f)).Z < 0f);
        Assert.True(projection.TryProject(Vector2.Zero, out _));
        Assert.False(projection.TryProject(new Vector2(0f, 40f), out _));
    }
}
