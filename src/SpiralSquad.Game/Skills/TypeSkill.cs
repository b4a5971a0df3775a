namespace SpiralSquad.Game.Skills;

/// <summary>One catalogue entry: the skill template and what its offer button shows.</summary>
[Serializable]
public sealed class TypeSkill
{
    public string icon = "";
    public Skills? typeSkill;
    public string name = "";
    public string option = "";
}
