namespace SpiralSquad.Platform;

/// <summary>Changes how one object and its children enter a build: another area type, or left out.</summary>
public struct NavMeshBuildMarkup
{
    public Transform? root;
    public bool overrideArea;
    public int area;
    public bool ignoreFromBuild;
}
