namespace SpiralSquad.Platform;

/// <summary>Base of sphere, box and capsule colliders.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    public Vector3 center;
    [SerializeField] bool enabledSelf = true;

    public bool enabled
    {
        get => enabledSelf;
        set => enabledSelf = value;
    }
}
