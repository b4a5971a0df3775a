namespace SpiralSquad.Game.Content;

/// <summary>Loaded content: templates by id, and the description of the game scene, built afresh per scene.</summary>
public sealed class ContentLibrary
{
    readonly Dictionary<string, GameObject> templates;
    readonly IReadOnlyDictionary<string, ObjectDraft> templateDrafts;
    readonly IReadOnlyList<ObjectDraft>? scene;

    internal ContentLibrary(Dictionary<string, GameObject> templates, IReadOnlyDictionary<string, ObjectDraft> templateDrafts, IReadOnlyList<ObjectDraft>? scene, ContentLayers layers)
    {
        this.templates = templates;
        this.templateDrafts = templateDrafts;
        this.scene = scene;
        Layers = layers;
    }

    /// <summary>The content's layer names and layer-collision table.</summary>
    public ContentLayers Layers { get; }

    public IReadOnlyDictionary<string, GameObject> Templates => templates;
    public bool HasScene => scene is not null;

    public GameObject Template(string id) =>
        templates.TryGetValue(id, out var t) ? t : throw new KeyNotFoundException($"The content has no template \"{id}\".");

    public T Template<T>(string id) where T : class =>
        Template(id).GetComponent<T>() ?? throw new KeyNotFoundException($"Template \"{id}\" has no {typeof(T).Name} on its root.");

    /// <summary>
    /// New detached root objects of the game scene, with their references among each other and to the
    /// templates resolved. The content was validated when it was loaded, so this does not fail.
    /// </summary>
    public IReadOnlyList<GameObject> BuildSceneObjects()
    {
        if (scene is null) throw new InvalidOperationException("The content describes no scene (no file holds \"scene\").");
        var errors = new List<ContentError>();
        var builder = new ContentBuilder(errors, templateDrafts);
        var roots = builder.BuildScene(scene);
        builder.BindFields(templates);
        if (errors.Count > 0) throw new InvalidOperationException("The scene could not be built:\n" + string.Join("\n", errors));
        return roots;
    }
}
