namespace SpiralSquad.Platform.Tests.Physics;

/// <summary>A fresh scene with helpers that make objects carrying one collider of unit size.</summary>
internal sealed class PhysicsFixture
{
    public readonly Scene scene = new(seed: 1) { RethrowExceptions = true };

    /// <summary>Sphere of radius 0.5, unit box, or an upright capsule of radius 0.5 and height 2.</summary>
    public Collider Add(Shape shape, Vector3 position, string name = "", Transform? parent = null)
    {
        var go = scene.CreateObject(name.Length > 0 ? name : shape.ToString(), parent);
        go.transform.position = position;
        return AddCollider(go, shape);
    }

    public static Collider AddCollider(GameObject go, Shape shape) => shape switch
    {
        Shape.Sphere => go.AddComponent<SphereCollider>(),
        Shape.Box => go.AddComponent<BoxCollider>(),
        _ => go.AddComponent<CapsuleCollider>(),
    };

    public T AddSphere<T>(Vector3 position, float radius, string name = "Sphere") where T : Collider
    {
        var c = (Add(Shape.Sphere, position, name) as SphereCollider)!;
        c.radius = radius;
        return (c as T)!;
    }

    public static Rigidbody Body(Collider c, bool kinematic, bool gravity = false)
    {
        var rb = c.gameObject.AddComponent<Rigidbody>();
        rb.isKinematic = kinematic;
        rb.useGravity = gravity;
        return rb;
    }

    public void Frames(int count, float dt = 1f / 60f)
    {
        for (var i = 0; i < count; i++) scene.Tick(dt);
    }
}
