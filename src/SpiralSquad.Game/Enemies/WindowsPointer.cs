namespace SpiralSquad.Game.Enemies;

/// <summary>The collection of off-screen enemy pointers on the HUD.</summary>
public class WindowsPointer : Behaviour
{
    [NonSerialized] public List<Pointer> CountPointer = new();
    public RectTransform? mCanvas;
    public float borderSizeX = 150f;
    public float borderSizeY = 350f;
    public GameObject? prefabPonterEnemy;

    /// <summary>Removes every pointer from the scene and empties the list.</summary>
    public void RemoveAllPointer()
    {
        foreach (var pointer in CountPointer)
            if (pointer.Exists()) Destroy(pointer.gameObject);
        CountPointer.Clear();
    }

    /// <summary>Removes the pointers of <paramref name="target"/> from the list and the scene, after dropping removed entries.</summary>
    public void RemovePointer(Transform target)
    {
        CountPointer.RemoveMissing();
        for (var i = CountPointer.Count - 1; i >= 0; i--)
        {
            var pointer = CountPointer[i];
            if (!ReferenceEquals(pointer.GetTarget(), target)) continue;
            CountPointer.RemoveAt(i);
            Destroy(pointer.gameObject);
        }
    }
}
