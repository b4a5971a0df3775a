using SpiralSquad.Game.Content;

namespace SpiralSquad.Game.Core;

/// <summary>
/// Makes the one game scene from loaded content. Its objects are added in content order, so their
/// creation hooks run at once (frame rate, board save paths, progress load); ticking the scene then
/// builds the first level.
/// </summary>
public static class GameSceneFactory
{
    /// <summary>Loads the content folder (<see cref="ContentLoader.FindDirectory"/> when null); content without a scene is refused.</summary>
    public static ContentLoadResult LoadContent(string? contentDirectory = null)
    {
        var directory = contentDirectory ?? ContentLoader.FindDirectory();
        var result = ContentLoader.LoadDirectory(directory);
        if (result.Library is { HasScene: false })
            return new ContentLoadResult(null, [new ContentError(directory, "$", "no content file holds the \"scene\"; the game has nothing to start")]);
        return result;
    }

    /// <summary>
    /// A new current scene using <paramref name="services"/>, with the content's layer names and
    /// layer-collision table, holding the content's scene objects.
    /// <paramref name="rethrowExceptions"/> (tests) applies from the first creation hook on.
    /// </summary>
    public static Scene Create(ContentLibrary content, PlatformServices services, int? seed = null, bool rethrowExceptions = false)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(services);
        var scene = new Scene(seed) { Services = services, RethrowExceptions = rethrowExceptions };
        content.Layers.ApplyTo(scene);
        foreach (var root in content.BuildSceneObjects()) scene.Add(root);
        return scene;
    }
}
