/*
 * Checks how a camera maps world points to screen pixels and back, which camera counts as the main
 * one, and whether the renderer's frame pose agrees with the camera. Each test builds its own
 * scene, sets the screen size on the scene's UI where it matters, and adds cameras through one
 * helper. No window is opened; the expected values come from geometry or from projecting a point
 * there and back.
 */
namespace SpiralSquad.Desktop.Tests;

public class CameraTests
{
    /// <summary>
    /// Builds a camera on its own object, with angles in degrees. The default tag makes it a
    /// candidate for the main camera; pass another tag to test the fallback.
    /// </summary>
    static Camera MakeCamera(Scene scene, Vector3 position, Vector3 euler, float fov = 60f, string tag = Camera.MainCameraTag)
    {
        var go = scene.CreateObject("cam");
        go.tag = tag;
        go.transform.position = position;
        go.transform.eulerAngles = euler;
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = fov;
        return camera;
    }

    [Theory]
    // A square 1000 px screen, 90° field of view: tan(45°) = 1, so x/z = 1 lands on the edge.
    [InlineData(0f, 0f, 5f, 500f, 500f, 5f)]
    [InlineData(5f, 0f, 5f, 1000f, 500f, 5f)]
    [InlineData(-2.5f, 2.5f, 5f, 250f, 750f, 5f)]
    [InlineData(0f, -1f, 2f, 500f, 250f, 2f)]
    public void World_points_project_to_pixels_with_x_right_y_up_and_depth_in_front(float x, float y, float z, float px, float py, float depth)
    {
        // Half the screen is 500 px, so a pixel is 500 + 500 * x/z. For (-2.5, 2.5, 5) the ratios
        // are -0.5 and 0.5, which gives 250 and 750; depth stays the plain z of 5 because the
        // camera sits unturned at the origin.
        var scene = new Scene(1);
        scene.Ui.SetScreenSize(1000, 1000);
        var camera = MakeCamera(scene, Vector3.Zero, Vector3.Zero, fov: 90f);
        var s = camera.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.Equal(px, s.X, 2);
        Assert.Equal(py, s.Y, 2);
        Assert.Equal(depth, s.Z, 4);
    }

    [Fact]
    public void A_turned_and_moved_camera_still_projects_what_it_looks_at_to_the_centre_and_behind_it_gets_negative_depth()
    {
        var scene = new Scene(1);
        scene.Ui.SetScreenSize(720, 1280);
        var camera = MakeCamera(scene, new Vector3(3f, 10f, -4f), new Vector3(35f, 20f, 0f));
        // A point 7 units straight ahead must land on the middle of 720x1280, which is (360, 640),
        // at depth 7, however the camera is turned.
        var target = camera.transform.position + camera.transform.forward * 7f;
        var s = camera.WorldToScreenPoint(target);
        Assert.Equal(360f, s.X, 2);
        Assert.Equal(640f, s.Y, 2);
        Assert.Equal(7f, s.Z, 3);
        // The camera's own right is to the right on screen, its up is up.
        Assert.True(camera.WorldToScreenPoint(target + camera.transform.right).X > 360f);
        Assert.True(camera.WorldToScreenPoint(target + camera.transform.up).Y > 640f);
        Assert.True(camera.WorldToScreenPoint(camera.transform.position - camera.transform.forward).Z < 0f);
    }

    [Theory]
    [InlineData(100f, 200f)]
    [InlineData(360f, 640f)]
    [InlineData(700f, 1250f)]
    public void A_ray_through_a_pixel_passes_through_every_point_that_projects_there(float px, float py)
    {
        var scene = new Scene(1);
        scene.Ui.SetScreenSize(720, 1280);
        var camera = MakeCamera(scene, new Vector3(1f, 12f, -6f), new Vector3(50f, -10f, 0f), fov: 55f);
        var ray = camera.ScreenPointToRay(new Vector3(px, py, 0f));
        // Points at the ray's origin, 3 and 20 units along must all fall on the same pixel, so a
        // ray with the right start but a wrong direction fails at the longer distances.
        foreach (var distance in (float[])[0f, 3f, 20f])
        {
            var s = camera.WorldToScreenPoint(ray.GetPoint(distance));
            Assert.Equal(px, s.X, 1);
            Assert.Equal(py, s.Y, 1);
        }
        // The ray starts on the near plane.
        Assert.Equal(camera.nearClipPlane, camera.WorldToScreenPoint(ray.origin).Z, 3);
        // Here the third component is a depth along the camera's forward axis, not a length along
        // the ray, so projecting the point again must return 9 even for a pixel far from the
        // centre.
        var back = camera.ScreenToWorldPoint(new Vector3(px, py, 9f));
        Assert.Equal(9f, camera.WorldToScreenPoint(back).Z, 3);
    }

    [Fact]
    public void Main_is_the_first_live_camera_tagged_MainCamera_else_the_first_live_camera()
    {
        var scene = new Scene(1);
        // The main camera is looked up statically, so this also needs a new scene to hide any
        // camera left by an earlier test.
        Assert.Null(Camera.main);
        var plain = MakeCamera(scene, Vector3.Zero, Vector3.Zero, tag: "Untagged");
        Assert.Same(plain, Camera.main);
        var tagged = MakeCamera(scene, Vector3.Zero, Vector3.Zero);
        Assert.Same(tagged, Camera.main);
        // Deactivating the object is enough to drop a tagged camera from the choice, and the
        // untagged one takes over again.
        tagged.gameObject.SetActive(false);
        Assert.Same(plain, Camera.main);
        tagged.gameObject.SetActive(true);
        scene.Destroy(plain.gameObject);
        // A frame passes between the destroy call and the next check, so the test does not demand
        // that the object is gone at once.
        scene.Tick(1f / 60f);
        Assert.Same(tagged, Camera.main);
        // Disabling only the component counts as not live too. The other camera is already
        // destroyed, so nothing is left to fall back on.
        tagged.enabled = false;
        Assert.Null(Camera.main);
    }

    [Fact]
    public void Pixel_size_follows_the_screen_size_the_host_sets()
    {
        var scene = new Scene(1);
        var camera = MakeCamera(scene, Vector3.Zero, Vector3.Zero);
        // Before the host sets a size, the camera reports the UI's default. The same camera must
        // then give the new size, so it may not keep the one it was created with.
        Assert.Equal((int)UiSystem.DefaultScreenSize.X, camera.pixelWidth);
        scene.Ui.SetScreenSize(460, 818);
        Assert.Equal(460, camera.pixelWidth);
        Assert.Equal(818, camera.pixelHeight);
    }

    [Fact]
    public void The_frame_pose_places_points_as_the_camera_does_and_sees_a_sphere_while_any_of_it_is_in_view()
    {
        var scene = new Scene(1);
        scene.Ui.SetScreenSize(460, 819);
        var camera = MakeCamera(scene, new Vector3(0f, 13f, -11f), new Vector3(50f, 10f, 0f));
        // The pose is built from the camera and the shake service together. Nothing in this test
        // starts a shake, so both must put a point on the same pixel.
        var pose = Rendering.CameraPose.Of(camera, scene.Services.CameraShake);
        foreach (var p in new[] { new Vector3(0f, 0f, 0f), new Vector3(4f, 1f, 6f), new Vector3(-7f, 0f, -3f) })
        {
            var expected = camera.WorldToScreenPoint(p);
            var got = pose.WorldToScreen(p);
            Assert.Equal(expected.X, got.X, 2);
            Assert.Equal(expected.Y, got.Y, 2);
            Assert.Equal(expected.Z, got.Z, 3);
        }

        var ahead = camera.transform.position + camera.transform.forward * 10f;
        var edge = camera.ScreenPointToRay(new Vector3(460f, 410f, 0f));
        // Starts on the right edge of the view and steps 0.8 units to the camera's right. The edge
        // plane is slanted, so the point lies a little under 0.8 from it: a radius of 1 reaches
        // back into view, a radius of 0.5 does not.
        var justRight = edge.origin + edge.direction * 10f + camera.transform.right * 0.8f;
        Assert.True(pose.Sees(ahead, 0.1f));
        Assert.False(pose.Sees(camera.transform.position - camera.transform.forward * 2f, 1f), "behind the camera");
        Assert.True(pose.Sees(justRight, 1f), "a sphere reaching over the right edge");
        Assert.False(pose.Sees(justRight, 0.5f), "a sphere wholly past the right edge");
    }
}
