/*
 * Builds a fixed scene from code alone, with no content files: a camera, a sun, a ground slab,
 * five coloured shapes and a looping spark effect. The create method has the shape of a scene
 * factory, so the host can run it in place of the game's loader. It relies on three small helpers
 * that are public and can also furnish other scenes.
 */
using SpiralSquad.Desktop.Hosting;

namespace SpiralSquad.Desktop.Tests;

/// <summary>A small lit scene of primitives on a ground slab, for the window's tests (the bench compiles it in too).</summary>
public static class DemoScene
{
    public static readonly Color Ground = new(0.35f, 0.55f, 0.35f);
    public static readonly Color Background = new(0.12f, 0.16f, 0.28f);

    public static SceneLoad Create(HostOptions options, PlatformServices services)
    {
        var scene = new Scene(options.Seed) { Services = services };
        // Looking 40° down from a height of 9, the view's centre meets the ground 9 / tan(40°),
        // about 10.7 units ahead, at z = 1.7, close to the slab's middle at z = 2.
        AddCamera(scene, new Vector3(0f, 9f, -9f), new Vector3(40f, 0f, 0f));
        AddLight(scene);
        // The slab is 0.1 thick and centred at -0.05, so its top is at y = 0. Each shape below is
        // placed at half its height to stand on it, such as the cylinder, 1.5 high at y = 0.75;
        // keep that when changing a size.
        Add(scene, "Ground", PrimitiveShape.Cube, new Vector3(0f, -0.05f, 2f), new Vector3(12f, 0.1f, 16f), Ground, castShadows: false);
        Add(scene, "Cube", PrimitiveShape.Cube, new Vector3(-2.5f, 0.5f, 0f), Vector3.One, new Color(0.9f, 0.2f, 0.2f));
        Add(scene, "Sphere", PrimitiveShape.Sphere, new Vector3(0f, 0.6f, 1f), new Vector3(1.2f), new Color(0.2f, 0.45f, 0.95f));
        Add(scene, "Cylinder", PrimitiveShape.Cylinder, new Vector3(2.5f, 0.75f, 0f), new Vector3(1f, 1.5f, 1f), new Color(0.95f, 0.8f, 0.2f));
        Add(scene, "Capsule", PrimitiveShape.Capsule, new Vector3(-1.5f, 1f, 3f), new Vector3(0.8f, 2f, 0.8f), new Color(0.7f, 0.3f, 0.85f));
        Add(scene, "Cone", PrimitiveShape.Cone, new Vector3(1.5f, 0.6f, 3f), new Vector3(1f, 1.2f, 1f), new Color(0.95f, 0.5f, 0.15f));
        var spark = scene.CreateObject("Sparks");
        // Just above the sphere, whose top is at y = 1.2.
        spark.transform.position = new Vector3(0f, 1.5f, 1f);
        var effect = spark.AddComponent<ParticleEffect>();
        effect.looping = true;
        effect.startColor = new Color(1f, 0.95f, 0.6f);
        effect.rateOverTime = 40f;
        return SceneLoad.Ready(scene);
    }

    public static Camera AddCamera(Scene scene, Vector3 position, Vector3 euler)
    {
        var go = scene.CreateObject("Main Camera");
        // The tag lets this camera win the main camera lookup over untagged ones.
        go.tag = Camera.MainCameraTag;
        go.transform.position = position;
        go.transform.eulerAngles = euler;
        var camera = go.AddComponent<Camera>();
        camera.backgroundColor = Background;
        return camera;
    }

    public static Light AddLight(Scene scene)
    {
        var go = scene.CreateObject("Sun");
        go.transform.eulerAngles = new Vector3(50f, -30f, 0f);
        return go.AddComponent<Light>();
    }

    public static Renderer Add(Scene scene, string name, PrimitiveShape shape, Vector3 position, Vector3 size, Color color, bool castShadows = true)
    {
        var go = scene.CreateObject(name);
        go.transform.position = position;
        var r = go.AddComponent<Renderer>();
        r.shape = shape;
        // Size is set on the renderer; the transform's scale is left alone.
        r.size = size;
        r.color = color;
        r.castShadows = castShadows;
        return r;
    }
}
