namespace SpiralSquad.Platform;

/// <summary>
/// Changes how its object and children enter navigation builds for chosen agent types: another area type,
/// or left out altogether. Enabled modifiers on active objects are listed by <see cref="NavigationWorld.ActiveModifiers"/>.
/// </summary>
public sealed class NavMeshModifier : Behaviour
{
    public bool overrideArea;
    public int area;
    public bool ignoreFromBuild;
    /// <summary>Agent type ids this modifier applies to; <see cref="NavMeshAreas.AllAgentTypes"/> means every type.</summary>
    public List<int> affectedAgents = [NavMeshAreas.AllAgentTypes];

    public bool AffectsAgentType(int agentTypeID)
    {
        foreach (var id in affectedAgents)
            if (id == NavMeshAreas.AllAgentTypes || id == agentTypeID) return true;
        return false;
    }

    internal override void JoinSystem(Scene scene) => scene.Navigation.Register(this);
    internal override void LeaveSystem(Scene scene) => scene.Navigation.Unregister(this);
}
