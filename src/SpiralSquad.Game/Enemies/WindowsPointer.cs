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
