/*
 * Checks which renderers a scene lists for drawing as objects are switched, destroyed and
 * instantiated, and how a renderer's size combines with its transform.
 */
namespace SpiralSquad.Desktop.Tests;

public class RenderListTests
{
    [Fact]
    public void Live_renderers_are_listed_while_their_objects_are_active_and_leave_when_removed()
    {
        var scene = new Scene(1);
        var root = scene.CreateObject("root");
        var a = root.AddComponent<Renderer>();
        var child = scene.CreateObject("child", root.transform);
        var b = child.AddComponent<Renderer>();
        var c = scene.CreateObject("other").AddComponent<Renderer>();
        Assert.Equal(3, scene.Rendering.Renderers.Count);

        root.SetActive(false);
        // Switching off the root also drops the child's renderer, though the child itself was not
        // switched off.
        Assert.Equal([c], scene.Rendering.Renderers);
        root.SetActive(true);
        Assert.Equal(3, scene.Rendering.Renderers.Count);

        // Destroys only the component, so the root and its child live on and b stays listed. The
        // tick comes before the list is read.
        scene.Destroy(a);
        scene.Destroy(c.gameObject);
        scene.Tick(1f / 60f);
        Assert.Equal([b], scene.Rendering.Renderers);

        var template = new GameObject("template");
        template.AddComponent<Renderer>().shape = PrimitiveShape.Sphere;
        // The template stands outside the scene, so its renderer is not listed; the copy's is,
        // without a tick.
        Assert.Single(scene.Rendering.Renderers);
        var copy = scene.Instantiate(template, Vector3.One, Quaternion.Identity);
        Assert.Equal(2, scene.Rendering.Renderers.Count);
        Assert.Contains(copy.GetComponent<Renderer>()!, scene.Rendering.Renderers);
    }

    [Fact]
    public void The_unit_shape_matrix_puts_size_before_the_transform()
    {
        var scene = new Scene(1);
        var go = scene.CreateObject("r");
        go.transform.position = new Vector3(1f, 2f, 3f);
        go.transform.localScale = new Vector3(2f, 2f, 2f);
        var r = go.AddComponent<Renderer>();
        r.size = new Vector3(0.5f, 1f, 3f);
        // Size first: (0.25, 0.5, 1.5). Scale 2 then gives (0.5, 1, 3), and the position brings it
        // to (1.5, 3, 6).
        var corner = Vector3.Transform(new Vector3(0.5f, 0.5f, 0.5f), r.localToWorldMatrix);
        Assert.Equal(new Vector3(1.5f, 3f, 6f), corner);
    }
}
