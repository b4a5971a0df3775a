namespace SpiralSquad.Game.Save;

/// <summary>Base of the stored records: carries the format version.</summary>
[Serializable]
public abstract class SecureData
{
    public int dataVersion;
}
