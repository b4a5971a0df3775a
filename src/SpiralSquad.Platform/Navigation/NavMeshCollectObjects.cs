namespace SpiralSquad.Platform;

/// <summary>Which objects a navigation surface collects: everything, everything inside its box, or its own children.</summary>
public enum NavMeshCollectObjects
{
    All,
    Volume,
    Children,
}
