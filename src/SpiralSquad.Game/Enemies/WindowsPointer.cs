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
}
