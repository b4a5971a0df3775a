/*
 * Turns parsed JSON files into drafts that the content builder later makes objects from; no game
 * object is created here. Read drives everything in passes: parse every file, collect layer names,
 * publish them, read the ignored layer pairs, then read templates, levels and scene roots. The
 * order matters because an object's layer may be given by name and is looked up in the published
 * table. Faults go into the error list handed in by the caller, and reading carries on with the
 * next member or item, so one load reports many faults. PhysicsFormat and LevelFormat are passed
 * this reader for their own sections.
 */
using System.Text.Json;

namespace SpiralSquad.Game.Content;

/// <summary>Reads content files into object drafts, collecting every fault instead of stopping at the first.</summary>
internal sealed class ContentReader(List<ContentError> errors)
{
    /// <summary>
    /// Used only to word fault messages; the switch in ReadMembers decides what is accepted, so a
    /// new member has to be added in both places. The same holds for the object, template and
    /// component lists below.
    /// </summary>
    static readonly string[] fileMembers = ["templates", "levels", "scene", PhysicsFormat.Member];
    static readonly string[] objectMembers = ["name", "base", "replace", "tag", "layer", "active", "position", "rotation", "scale", "components", "children"];
    /// <summary>
    /// Static initializers run in textual order, so objectMembers must stay declared above this
    /// line; below it, the spread would meet null and type initialization would throw.
    /// </summary>
    static readonly string[] templateMembers = ["id", "abstract", .. objectMembers];
    static readonly string[] componentMembers = ["type", "enabled", "fields"];

    // Kept alive: field values stay JsonElements until the objects are built (the scene is rebuilt per game).
    readonly List<JsonDocument> documents = new();
    /// <summary>
    /// Maps a template id to the file that first used it, so a duplicate can name that file.
    /// Ordinal comparison makes ids case-sensitive.
    /// </summary>
    readonly Dictionary<string, string> templateFiles = new(StringComparer.Ordinal);

    /// <summary>
    /// Drafts by id, filled only through AddTemplate and holding levels as well as plain templates.
    /// </summary>
    public Dictionary<string, ObjectDraft> Templates { get; } = new(StringComparer.Ordinal);
    /// <summary>The scene's root objects from every file that holds some, in file order.</summary>
    public List<ObjectDraft>? Scene { get; private set; }
    /// <summary>Layer names and the layer-collision table from every file's "physics".</summary>
    public ContentLayers Layers { get; } = new();

    /// <summary>
    /// Reads the files in order. The layer names of every file come first and go into the project's layer
    /// table, so objects and masks in any file may use a name another file declares.
    /// </summary>
    public void Read(IEnumerable<ContentFile> files)
    {
        // A file that fails to parse or has no root object is left out of this list after its
        // fault is recorded, and the later passes go on with the rest.
        var roots = new List<(ContentFile file, JsonElement root)>();
        foreach (var file in files)
            if (Parse(file) is { } root) roots.Add((file, root));
        // The path is the same in every file, so it is computed once for both physics passes.
        var physicsPath = JsonPath.Member(JsonPath.Root, PhysicsFormat.Member);
        foreach (var (file, root) in roots)
            if (root.TryGetProperty(PhysicsFormat.Member, out var physics)) PhysicsFormat.ReadLayers(this, file.Name, physics, physicsPath, Layers);
        // Must come before ReadMembers, since ReadObject resolves layer names through LayerMask
        // rather than through Layers. This changes shared project state even if the load ends in
        // faults.
        Layers.ApplyNames();
        // A second loop over the files, so that each name declared anywhere is already in Layers
        // when the first pair is read.
        foreach (var (file, root) in roots)
            if (root.TryGetProperty(PhysicsFormat.Member, out var physics)) PhysicsFormat.ReadIgnoredPairs(this, file.Name, physics, physicsPath, Layers);
        foreach (var (file, root) in roots) ReadMembers(file, root);
    }

    /// <summary>The file's root object, or null after reporting why there is none.</summary>
    JsonElement? Parse(ContentFile file)
    {
        JsonDocument document;
        try
        {
            // Comments are accepted and trailing commas are refused as invalid JSON.
            document = JsonDocument.Parse(file.Text, new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is long line ? $" at line {line + 1}, column {e.BytePositionInLine + 1}" : "";
            Fault(file.Name, JsonPath.Root, $"not valid JSON{where}");
            return null;
        }
        documents.Add(document);
        var root = document.RootElement;
        if (root.ValueKind == JsonValueKind.Object) return root;
        Fault(file.Name, JsonPath.Root, $"expected an object with {List(fileMembers)}, found {Kind(root)}");
        return null;
    }

    /// <summary>
    /// Dispatches on each top-level member; an unknown one is a fault, but its siblings are still
    /// read.
    /// </summary>
    void ReadMembers(ContentFile file, JsonElement root)
    {
        foreach (var member in root.EnumerateObject())
        {
            var path = JsonPath.Member(JsonPath.Root, member.Name);
            switch (member.Name)
            {
                case "templates":
                    foreach (var (item, itemPath) in Items(file.Name, member.Value, path))
                    {
                        var id = RequiredId(file.Name, item, itemPath);
                        // Runs even when the id is missing or bad, so faults inside the node are
                        // reported in the same load; the draft is then dropped.
                        var draft = ReadObject(file.Name, item, itemPath, allowId: true);
                        if (draft is not null && id is not null) AddTemplate(file.Name, itemPath, id, draft);
                    }
                    break;
                case "levels":
                    foreach (var (item, itemPath) in Items(file.Name, member.Value, path))
                    {
                        var level = LevelFormat.Read(this, file.Name, item, itemPath);
                        if (level is not null) AddTemplate(file.Name, itemPath, level.Value.id, level.Value.draft);
                    }
                    break;
                case "scene":
                    // Created as soon as a "scene" member is seen, so an empty array still counts
                    // as having a scene, while Scene stays null if no file has the member. Later
                    // files append to the same list.
                    Scene ??= new List<ObjectDraft>();
                    foreach (var (item, itemPath) in Items(file.Name, member.Value, path))
                    {
                        var draft = ReadObject(file.Name, item, itemPath, allowId: false);
                        if (draft is not null) Scene.Add(draft);
                    }
                    break;
                // Already handled by the two physics passes in Read; the case only keeps it from
                // being reported as unknown.
                case PhysicsFormat.Member:
                    break;
                default:
                    Fault(file.Name, path, $"unknown member \"{member.Name}\"; a content file holds {List(fileMembers)}");
                    break;
            }
        }
    }

    /// <summary>
    /// Registers a template or level; both share one id space. The first use of an id wins: a later
    /// one is reported at its own "id" path and discarded, leaving the first draft untouched.
    /// </summary>
    void AddTemplate(string file, string path, string id, ObjectDraft draft)
    {
        if (templateFiles.TryGetValue(id, out var first))
        {
            Fault(file, JsonPath.Member(path, "id"), $"template id \"{id}\" is already used in {first}");
            return;
        }
        templateFiles[id] = file;
        StampOwner(draft, id);
        Templates[id] = draft;
    }

    /// <summary>Marks every field of a template as written in it, so that its references resolve from its instances.</summary>
    static void StampOwner(ObjectDraft draft, string id)
    {
        // Each field is replaced by a copy carrying the owner, so the loop goes by index to write
        // back into the list. Scene drafts do not pass through here and get no owner from this
        // method.
        foreach (var component in draft.Components)
            for (var i = 0; i < component.Fields.Count; i++) component.Fields[i] = component.Fields[i] with { Owner = id };
        foreach (var child in draft.Children) StampOwner(child, id);
    }

    /// <summary>
    /// Returns null silently for a non-object, because ReadObject is called on the same item and
    /// reports that; a fault here would be a duplicate.
    /// </summary>
    string? RequiredId(string file, JsonElement item, string path)
    {
        if (item.ValueKind != JsonValueKind.Object) return null;
        if (!item.TryGetProperty("id", out var id))
        {
            Fault(file, path, "a template needs an \"id\"");
            return null;
        }
        return NonEmptyString(file, id, JsonPath.Member(path, "id"));
    }

    /// <summary>An object node: name, base, replace, tag, layer, active, position, rotation (Euler degrees), scale, components, children; a template also id and abstract.</summary>
    public ObjectDraft? ReadObject(string file, JsonElement e, string path, bool allowId)
    {
        // Only a node that is not an object yields null. A bad member is reported and leaves its
        // draft value unset or false, so the remaining members are still checked.
        if (!ExpectObject(file, e, path, "an object")) return null;
        var draft = new ObjectDraft { File = file, Path = path };
        foreach (var member in e.EnumerateObject())
        {
            var p = JsonPath.Member(path, member.Name);
            var v = member.Value;
            switch (member.Name)
            {
                // RequiredId has already read the id. With allowId false the guard fails, and "id"
                // or "abstract" falls to the default case as an unknown member, which is how
                // children and scene roots are refused them.
                case "id" when allowId: break;
                case "abstract" when allowId: draft.Abstract = Bool(file, v, p) ?? false; break;
                // Uses String rather than NonEmptyString, so a blank name passes this reader,
                // unlike a blank base or tag.
                case "name": draft.Name = String(file, v, p); break;
                case "base": draft.Base = NonEmptyString(file, v, p); break;
                case "replace": draft.Replace = Bool(file, v, p) ?? false; break;
                case "tag": draft.Tag = NonEmptyString(file, v, p); break;
                case "layer":
                    // A string is looked up by name and anything else must be a whole number from
                    // 0 to 31. For example, 31 is stored, 32 gets the range fault, and true gets
                    // the fault from Int.
                    if (v.ValueKind == JsonValueKind.String)
                    {
                        var named = LayerMask.NameToLayer(v.GetString()!);
                        if (named < 0) Fault(file, p, $"no layer is named \"{v.GetString()}\"");
                        else draft.Layer = named;
                    }
                    else if (Int(file, v, p) is int layer)
                    {
                        if (layer is < 0 or > 31) Fault(file, p, $"a layer is 0 to 31, not {layer}");
                        else draft.Layer = layer;
                    }
                    break;
                case "active": draft.Active = Bool(file, v, p); break;
                case "position": draft.Position = Vector(file, v, p); break;
                case "rotation": draft.Rotation = Vector(file, v, p); break;
                case "scale": draft.Scale = Vector(file, v, p); break;
                case "components":
                    foreach (var (item, itemPath) in Items(file, v, p))
                    {
                        var component = ReadComponent(file, item, itemPath);
                        if (component is not null) draft.Components.Add(component);
                    }
                    break;
                case "children":
                    foreach (var (item, itemPath) in Items(file, v, p))
                    {
                        // Recursion passes allowId false, so only the outermost node of a template
                        // can carry an id.
                        var child = ReadObject(file, item, itemPath, allowId: false);
                        if (child is not null) draft.Children.Add(child);
                    }
                    break;
                default:
                    Fault(file, p, $"unknown member \"{member.Name}\"; {(allowId ? "a template" : "an object")} has {List(allowId ? templateMembers : objectMembers)}");
                    break;
            }
        }
        return draft;
    }

    ComponentDraft? ReadComponent(string file, JsonElement e, string path)
    {
        if (!ExpectObject(file, e, path, "a component")) return null;
        // The type is fetched ahead of the member loop because the draft needs it and JSON members
        // may come in any order. Without a usable type the component is dropped and its other
        // members go unchecked.
        if (!e.TryGetProperty("type", out var typeElement))
        {
            Fault(file, path, "a component needs a \"type\"");
            return null;
        }
        var typeName = NonEmptyString(file, typeElement, JsonPath.Member(path, "type"));
        if (typeName is null) return null;
        var draft = new ComponentDraft { File = file, Path = path, TypeName = typeName };
        foreach (var member in e.EnumerateObject())
        {
            var p = JsonPath.Member(path, member.Name);
            switch (member.Name)
            {
                case "type": break;
                case "enabled": draft.Enabled = Bool(file, member.Value, p); break;
                case "fields":
                    // This break leaves the switch, not the loop, so members after a malformed
                    // "fields" are still read.
                    if (!ExpectObject(file, member.Value, p, "an object of field values")) break;
                    // Values are stored as raw JSON under their names; neither the names nor the
                    // value types are checked here.
                    foreach (var field in member.Value.EnumerateObject())
                        draft.Fields.Add(new FieldDraft(field.Name, field.Value, file, JsonPath.Member(p, field.Name)));
                    break;
                default:
                    Fault(file, p, $"unknown member \"{member.Name}\"; a component has {List(componentMembers)}");
                    break;
            }
        }
        return draft;
    }

    // ---- small readers; each reports its own fault and returns null ----

    public IEnumerable<(JsonElement item, string path)> Items(string file, JsonElement e, string path)
    {
        // As an iterator, this runs only when enumerated, so the fault for a non-array is reported
        // by the caller's foreach, which then sees no items.
        if (e.ValueKind != JsonValueKind.Array)
        {
            Fault(file, path, $"expected an array, found {Kind(e)}");
            yield break;
        }
        var i = 0;
        foreach (var item in e.EnumerateArray()) yield return (item, JsonPath.Index(path, i++));
    }

    public bool ExpectObject(string file, JsonElement e, string path, string what)
    {
        if (e.ValueKind == JsonValueKind.Object) return true;
        Fault(file, path, $"expected {what} (a JSON object), found {Kind(e)}");
        return false;
    }

    public string? String(string file, JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.String) return e.GetString();
        Fault(file, path, $"expected a string, found {Kind(e)}");
        return null;
    }

    public string? NonEmptyString(string file, JsonElement e, string path)
    {
        // String reports a wrong kind itself, so null passes through without a second fault. White
        // space alone counts as empty, but accepted text is returned untrimmed.
        var s = String(file, e, path);
        if (s is not null && s.Trim().Length == 0)
        {
            Fault(file, path, "expected a non-empty string");
            return null;
        }
        return s;
    }

    public bool? Bool(string file, JsonElement e, string path)
    {
        if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) return e.GetBoolean();
        Fault(file, path, $"expected true or false, found {Kind(e)}");
        return null;
    }

    public int? Int(string file, JsonElement e, string path)
    {
        // TryGetInt32 refuses fractions, exponents and overflow, so 1.0 and 3000000000 both get
        // the 32-bit range message, while "5" in quotes gets the other one.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var v)) return v;
        Fault(file, path, e.ValueKind == JsonValueKind.Number ? $"expected a whole number in the 32-bit range, found {e.GetRawText()}" : $"expected a whole number, found {Kind(e)}");
        return null;
    }

    public Vector3? Vector(string file, JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 3)
        {
            Span<float> xyz = stackalloc float[3];
            var i = 0;
            foreach (var c in e.EnumerateArray())
            {
                // The kind is tested first because GetSingle throws on a non-number. A value too
                // large for a float, such as 1e39, becomes infinity and is refused by IsFinite.
                // Stopping early leaves i below 3: [1, "a", 3] ends with i = 1 and falls through
                // to the fault.
                if (c.ValueKind != JsonValueKind.Number || !float.IsFinite(c.GetSingle())) break;
                xyz[i++] = c.GetSingle();
            }
            if (i == 3) return new Vector3(xyz[0], xyz[1], xyz[2]);
        }
        Fault(file, path, $"expected [x, y, z] (three finite numbers), found {Describe(e)}");
        return null;
    }

    /// <summary>
    /// Adds to the list shared with the caller, which returns no library once it holds an entry.
    /// Chain stays unset, as bases and instances are not followed while reading.
    /// </summary>
    public void Fault(string file, string path, string message) => errors.Add(new ContentError(file, path, message));

    public static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// Quotes the value itself when its raw text is at most 40 characters, so a short [1, 2]
    /// appears as written, and otherwise names only its kind to keep the message short.
    /// </summary>
    public static string Describe(JsonElement e)
    {
        var raw = e.GetRawText();
        return raw.Length <= 40 ? raw : Kind(e);
    }

    static string List(string[] names) => string.Join(", ", names.Select(static n => $"\"{n}\""));
}
