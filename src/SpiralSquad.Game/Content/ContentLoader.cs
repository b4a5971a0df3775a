namespace SpiralSquad.Game.Content;

/// <summary>
/// Turns content/**/*.json into templates and the game scene. Every fault is collected — file, JSON path,
/// what is wrong — and nothing is returned unless the content is whole.
///
/// A file is one JSON object with any of:
/// <list type="bullet">
/// <item><c>"templates"</c>: an array of object nodes, each with a unique <c>"id"</c>.</item>
/// <item><c>"levels"</c>: typed level entries (see <see cref="LevelFormat"/>), templates too.</item>
/// <item><c>"scene"</c>: root objects of the one game scene; files add theirs in path order.</item>
/// </list>
/// An object node: <c>"name"</c>, <c>"tag"</c>, <c>"layer"</c> (0–31 or a layer name), <c>"active"</c>, <c>"position"</c>
/// [x, y, z], <c>"rotation"</c> Euler degrees [x, y, z], <c>"scale"</c> [x, y, z], <c>"components"</c>,
/// <c>"children"</c> (nodes), and <c>"base"</c>: a template id this node extends (its values override
/// the base's; a component of a type the base has merges its fields; a child named like a base child
/// merges into it).
/// A component: <c>{"type": "Renderer", "enabled": true, "fields": {"shape": "Cube"}}</c>. The type is a
/// component class of the game or engine assembly by name (full name when names clash); fields are its
/// public or [SerializeField] fields by name, written as: numbers, booleans, strings; enums by member
/// name; layer masks as their bits or an array of layer names and numbers; vectors as arrays;
/// rotations as Euler degrees; colours "#RRGGBB[AA]" or [r, g, b(, a)];
/// curves as arrays of keys [time, value(, inTangent, outTangent)]; arrays and lists as arrays;
/// [Serializable] records and structs as objects of their fields; references as
/// <c>{"ref": "Child/Grandchild"}</c> inside the same template (from its root; "." is the root; in the
/// scene the first segment names a root object) or <c>{"template": "id", "path": "Child"}</c> (path
/// optional) to another template; a component-typed field takes that object's first component of its type.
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
        foreach (var file in files) reader.Read(file);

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
        }
        return errors.Count > 0
            ? new ContentLoadResult(null, errors)
            : new ContentLoadResult(new ContentLibrary(templates, reader.Templates, reader.Scene), errors);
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

    static void Validate(IEnumerable<GameObject> roots, ContentBuilder builder, List<ContentError> errors)
    {
        var faults = new List<string>();
        var checkers = new List<IContentCheck>();
        foreach (var root in roots)
        {
            checkers.Clear();
            root.GetComponentsInChildren(checkers, includeInactive: true);
            foreach (var checker in checkers)
            {
                faults.Clear();
                checker.CheckContent(faults);
                if (faults.Count == 0) continue;
                var origin = builder.OriginOf((Component)checker);
                foreach (var fault in faults) errors.Add(new ContentError(origin.File, origin.Path, fault));
            }
        }
    }
}
