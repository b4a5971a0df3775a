namespace SpiralSquad.Platform;

/// <summary>Fades a UI subtree and can take it out of pointer hits.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool blocksRaycasts = true;
}
