namespace SpiralSquad.Desktop.Hosting;

/// <summary>Makes the scene the host runs, with the host's services; the host knows nothing else about the game.</summary>
public delegate SceneLoad SceneFactory(HostOptions options, PlatformServices services);
