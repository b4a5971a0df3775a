namespace SpiralSquad.Platform;

/// <summary>
/// What the window draws: the scene's live renderers, cameras, lights and particles. Components join
/// when they go live and leave when they stop being live, so a frame's walk touches only what is visible.
/// </summary>
public sealed class RenderSystem
{
    readonly List<Renderer> renderers = new(1024);
    readonly List<Camera> cameras = new(2);
    readonly List<Light> lights = new(2);

    internal RenderSystem() { }

    /// <summary>Live renderers in no particular order (removal swaps the last one in).</summary>
    public IReadOnlyList<Renderer> Renderers => renderers;
    /// <summary>Live cameras in the order they went live.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Light> Lights => lights;
    /// <summary>Every effect's particles.</summary>
    public ParticleWorld Particles { get; } = new();

    public Camera? MainCamera
    {
        get
        {
            for (var i = 0; i < cameras.Count; i++)
                if (cameras[i].CompareTag(Camera.MainCameraTag)) return cameras[i];
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    public Light? MainLight => lights.Count > 0 ? lights[0] : null;

    internal void AddRenderer(Renderer r) => AddIndexed(renderers, r, ref r.renderIndex);
    internal void RemoveRenderer(Renderer r) => RemoveIndexed(renderers, r, ref r.renderIndex, static (x, i) => x.renderIndex = i);

    internal void AddCamera(Camera c)
    {
        if (!cameras.Contains(c)) cameras.Add(c);
    }

    internal void RemoveCamera(Camera c) => cameras.Remove(c);

    internal void AddLight(Light l)
    {
        if (!lights.Contains(l)) lights.Add(l);
    }

    internal void RemoveLight(Light l) => lights.Remove(l);

    static void AddIndexed<T>(List<T> list, T item, ref int index)
    {
        if (index >= 0) return;
        index = list.Count;
        list.Add(item);
    }

    static void RemoveIndexed<T>(List<T> list, T item, ref int index, Action<T, int> setIndex)
    {
        if (index < 0) return;
        var last = list.Count - 1;
        if (index != last)
        {
            var moved = list[last];
            list[index] = moved;
            setIndex(moved, index);
        }
        list.RemoveAt(last);
        index = -1;
    }
}
