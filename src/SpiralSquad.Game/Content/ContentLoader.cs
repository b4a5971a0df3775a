namespace SpiralSquad.Game.Content;

/// <summary>
/// Turns content/**/*.json into templates and the game scene. Every fault is collected — file, JSON path,
/// what is wrong, and the chain of bases and instances that led there — and nothing is returned unless
/// the content is whole. content/README.md describes the format; in short:
/// <list type="bullet">
/// <item>A file is one JSON object with any of <c>"templates"</c> (object nodes, each with a unique
/// <c>"id"</c>), <c>"levels"</c> (typed level entries, see <see cref="LevelFormat"/>, templates too) and
/// <c>"scene"</c> (root objects of the one game scene; files add theirs in path order) and <c>"physics"</c>
/// (layer names and the pairs of layers that make no contacts, see <see cref="PhysicsFormat"/>).</item>
/// <item>An object node: <c>"name"</c>, <c>"tag"</c>, <c>"layer"</c>, <c>"active"</c>, <c>"position"</c>,
/// <c>"rotation"</c> (Euler degrees), <c>"scale"</c>, <c>"components"</c> (<c>{"type", "enabled", "fields"}</c>),
/// <c>"children"</c>; a template also <c>"abstract"</c> (only to derive from and instance, not built alone).</item>
/// <item><c>"base": "id"</c> on a template derives it from that template; on any other node makes the node
/// an instance of it. The node's values override: scalars replace, a component of a type the base has merges
/// its fields into it, a child named like a base child merges into it (<c>"replace": true</c> puts it in
/// that child's place instead), other children are added.</item>
/// <item>Field values follow the field's type (<see cref="ContentValues"/>). <c>{"ref": "Child/Grandchild"}</c>
/// resolves from the root of the template it is written in — in an instance, that instance's root — or,
/// written in the scene, from the scene's roots (the first segment names a root object);
/// <c>{"template": "id", "path": "Child"}</c> points into a built template.</item>
/// </list>
/// </summary>
public static class ContentLoader
{
    public const string DirectoryName = "content";

    /// <summary>Loads every .json file under <paramref name="directory"/>, in path order.</summary>
    public static ContentLoadResult LoadDirectory(string directory)
    {
        var label = Path.GetFileName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(directory)));
        if (!Directory.Exists(directory))
            return new ContentLoadResult(null, [new ContentError(directory, JsonPath.Root, "the content folder does not exist")]);
        var files = new List<ContentFile>();
        var errors = new List<ContentError>();
        foreach (var path in Directory.EnumerateFiles(directory, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var name = label + "/" + Path.GetRelativePath(directory, path).Replace('\\', '/');
            try
            {
                files.Add(new ContentFile(name, File.ReadAllText(path)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.Add(new ContentError(name, JsonPath.Root, $"cannot be read: {e.Message}"));
            }
        }
        if (files.Count == 0 && errors.Count == 0) errors.Add(new ContentError(label, JsonPath.Root, "the content folder holds no .json files"));
        return errors.Count > 0 ? new ContentLoadResult(null, errors) : Load(files);
    }

    /// <summary>Loads content from texts (tests pass fixtures here).</summary>
    public static ContentLoadResult Load(IEnumerable<ContentFile> files)
    {
        var errors = new List<ContentError>();
        var reader = new ContentReader(errors);
        reader.Read(files);

        var builder = new ContentBuilder(errors, reader.Templates);
        var templates = builder.BuildTemplates();
        builder.BindFields(templates);
        Validate(templates.Values, builder, errors);
        if (reader.Scene is not null && errors.Count == 0)
        {
            // Built once here so that a bad scene is refused at load; each game builds its own copy.
            var sceneBuilder = new ContentBuilder(errors, reader.Templates);
            var roots = sceneBuilder.BuildScene(reader.Scene);
            sceneBuilder.BindFields(templates);
            Validate(roots, sceneBuilder, errors);
            CheckRanksAgainstCards(roots, sceneBuilder, errors);
        }
        return errors.Count > 0
            ? new ContentLoadResult(null, Distinct(errors))
            : new ContentLoadResult(new ContentLibrary(templates, reader.Templates, reader.Scene, reader.Layers), errors);
    }

    /// <summary>The content folder next to the program, else the repository's (found upwards from it).</summary>
    public static string FindDirectory()
    {
        var local = Path.Combine(AppContext.BaseDirectory, DirectoryName);
        if (Directory.Exists(local)) return local;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, DirectoryName);
            if (File.Exists(Path.Combine(dir.FullName, "SpiralSquad.slnx")) && Directory.Exists(candidate)) return candidate;
        }
        return local;
    }

    /// <summary>
    /// A fault written in a template shows again in each of its instances and derived templates, so it is
    /// reported once: for the template on its own when that is built (it is built first), else through the
    /// first chain that showed it, with a count of the others.
    /// </summary>
    static List<ContentError> Distinct(List<ContentError> errors)
    {
        var firstChain = new Dictionary<(string, string), string?>();
        var otherChains = new Dictionary<(string, string), HashSet<string?>>();
        var seen = new HashSet<(string, string, string)>();
        var kept = new List<ContentError>();
        foreach (var e in errors)
        {
            var place = (e.File, e.Path);
            if (!firstChain.TryAdd(place, e.Chain) && firstChain[place] != e.Chain)
            {
                if (!otherChains.TryGetValue(place, out var others)) otherChains[place] = others = new HashSet<string?>();
                others.Add(e.Chain);
                continue;
            }
            if (seen.Add((e.File, e.Path, e.Message))) kept.Add(e);
        }
        for (var i = 0; i < kept.Count; i++)
            if (kept[i].Chain is { } chain && otherChains.TryGetValue((kept[i].File, kept[i].Path), out var others))
                kept[i] = kept[i] with { Chain = $"{chain}; also through {others.Count} more" };
        return kept;
    }

    /// <summary>Every bot card needs the bot of its rank: the hub's rank templates and the card collection must be as many.</summary>
    static void CheckRanksAgainstCards(List<GameObject> roots, ContentBuilder builder, List<ContentError> errors)
    {
        Core.GameManager? hub = null;
        Board.CardSetting? cards = null;
        foreach (var root in roots)
        {
            hub ??= root.GetComponentInChildren<Core.GameManager>(includeInactive: true);
            cards ??= root.GetComponentInChildren<Board.CardSetting>(includeInactive: true);
        }
        if (hub is null || cards is null || hub.PlayerBotsPrefab.Length == cards._cardBotsSaves.Length) return;
        var origin = builder.OriginOf(hub);
        errors.Add(new ContentError(origin.File, origin.Path,
            $"PlayerBotsPrefab lists {hub.PlayerBotsPrefab.Length} rank templates but the card collection has {cards._cardBotsSaves.Length} cards; each card needs the bot of its rank")
        { Chain = origin.Chain });
    }

    static void Validate(IEnumerable<GameObject> roots, ContentBuilder builder, List<ContentError> errors)
    {
        var faults = new List<string>();
        var components = new List<Component>();
        foreach (var root in roots)
        {
            components.Clear();
            root.GetComponentsInChildren(components, includeInactive: true);
            foreach (var component in components)
            {
                faults.Clear();
                TemplateFields.Check(component, faults);
                if (component is IContentCheck checker && !builder.PointsAtBrokenTemplate(component)) checker.CheckContent(faults);
                if (faults.Count == 0) continue;
                var origin = builder.OriginOf(component);
                foreach (var fault in faults) errors.Add(new ContentError(origin.File, origin.Path, fault) { Chain = origin.Chain });
            }
        }
    }
}
