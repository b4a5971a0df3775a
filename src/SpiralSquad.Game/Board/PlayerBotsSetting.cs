using SpiralSquad.Game.Combat;

namespace SpiralSquad.Game.Board;

/// <summary>One bot of a level's initial placement: its template and target cell.</summary>
[Serializable]
public class PlayerBotsSetting
{
    public PlayerBot? playerPrefab;
    public int indexPosX;
    public int indexPosZ;
}
