using SpiralSquad.Game.Presentation;

namespace SpiralSquad.Game.Enemies;

/// <summary>The collection of off-screen enemy pointers on the HUD.</summary>
public class WindowsPointer : Behaviour
{
    [NonSerialized] public List<Pointer> CountPointer = new();
    public RectTransform? mCanvas;
    public float borderSizeX = 150f;
    public float borderSizeY = 350f;
    public GameObject? prefabPonterEnemy;

    FrameView view = new() { frame = -1 };

    /// <summary>
    /// What every pointer's step reads of the main camera and the canvas in one frame: the camera, and the
    /// canvas's rectangle and how screen pixels map to it. Neither changes within a frame's steps.
    /// </summary>
    internal struct FrameView
    {
        public int frame;
        public Camera? camera;
        /// <summary>The canvas of <see cref="mCanvas"/>; none when it is gone.</summary>
        public RectTransform? canvas;
        public Rect rect;
        /// <summary>The camera's pixels to the canvas's units; set when both are there.</summary>
        public CanvasMapping mapping;
    }

    /// <summary>This frame's view, worked out at the first pointer step of the frame: 250 pointers would each look up the camera and size the canvas three times.</summary>
    internal ref readonly FrameView View()
    {
        var frame = Time.frameCount;
        if (view.frame == frame) return ref view;
        var camera = Camera.main;
        var canvas = mCanvas.Exists() ? mCanvas : null;
        view = new FrameView { frame = frame, camera = camera, canvas = canvas };
        if (canvas is null) return ref view;
        view.rect = canvas.rect;
        if (camera is not null) view.mapping = CanvasMapping.Of(canvas, camera);
        return ref view;
    }

    /// <summary>Makes an idle pointer for <paramref name="target"/>; null when the content has no pointer template.</summary>
    public Pointer? SpawnPointer(Transform target)
    {
        if (!prefabPonterEnemy.Exists()) return null;
        var made = Instantiate(prefabPonterEnemy, transform);
        made.transform.localPosition = Vector3.Zero;
        made.transform.localScale = Vector3.One;
        var pointer = made.GetComponent<Pointer>();
        if (pointer is null)
        {
            Destroy(made);
            return null;
        }
        CountPointer.Add(pointer);
        pointer.SetComponent(target, borderSizeX, borderSizeY, mCanvas);
        return pointer;
    }

    /// <summary>Removes every pointer that follows <paramref name="target"/>; the others stay.</summary>
    public void RemovePointer(Transform target)
    {
        CountPointer.RemoveMissing();
        for (var i = CountPointer.Count - 1; i >= 0; i--)
        {
            var pointer = CountPointer[i];
            if (pointer.GetTarget() != target) continue;
            CountPointer.RemoveAt(i);
            Destroy(pointer.gameObject);
        }
    }

    /// <summary>Removes every pointer from the scene and empties the list.</summary>
    public void RemoveAllPointer()
    {
        foreach (var pointer in CountPointer)
            if (pointer.Exists()) Destroy(pointer.gameObject);
        CountPointer.Clear();
    }

    /// <summary>The canvas position of a world point, relative to the canvas centre.</summary>
    public Vector2 Act(Vector3 position) => GameUI.CanvasPoint(mCanvas, position);
}
