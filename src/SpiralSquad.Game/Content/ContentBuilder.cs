using System.Reflection;

namespace SpiralSquad.Game.Content;

/// <summary>
/// Builds detached object hierarchies from drafts in two passes: objects and components first, then
/// field values, so references may point at any template or at objects built later. Bases and instances
/// are merged into plain drafts before building; each merged template is kept for its next use.
/// </summary>
internal sealed class ContentBuilder(List<ContentError> errors, IReadOnlyDictionary<string, ObjectDraft> templateDrafts)
{
    /// <summary>A component waiting for its field values, each with the object its references resolve from (null: the scene's roots).</summary>
    readonly record struct PendingComponent(Component Component, List<(FieldDraft field, GameObject? anchor)> Fields, string? Chain);

    readonly Dictionary<string, ObjectDraft?> expanded = new(StringComparer.Ordinal);
    /// <summary>The templates being merged, outermost first: finds cycles and names the chain of a fault found meanwhile.</summary>
    readonly List<ContentLink> expanding = new();
    readonly List<PendingComponent> pending = new();
    readonly Dictionary<Component, (ComponentDraft draft, string? chain)> origins = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<Component> leftUnset = new(ReferenceEqualityComparer.Instance);
    List<GameObject>? sceneRoots;

    /// <summary>Where a built component was described, and the chain of bases and instances that put it there.</summary>
    public (string File, string Path, string? Chain) OriginOf(Component component) =>
        origins.TryGetValue(component, out var origin) ? (origin.draft.File, origin.draft.Path, origin.chain) : ("content", component.gameObject.name, null);

    /// <summary>
    /// True for a component with a reference to a template that could not be built: its own checks would
    /// only repeat that template's fault in other words.
    /// </summary>
    public bool PointsAtBrokenTemplate(Component component) => leftUnset.Contains(component);

    /// <summary>Every template but the abstract ones, by id.</summary>
    public Dictionary<string, GameObject> BuildTemplates()
    {
        var templates = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        foreach (var (id, written) in templateDrafts)
        {
            // Abstract templates are merged too, so that their own faults are found even when nothing uses them.
            var draft = ExpandTemplate(id, written, new ContentLink(ContentLinkKind.Template, id, written.File, written.Path));
            if (draft is null || written.Abstract) continue;
            templates[id] = Build(draft, null, new List<(ContentLink, GameObject)>(), null);
        }
        return templates;
    }

    public List<GameObject> BuildScene(IReadOnlyList<ObjectDraft> drafts)
    {
        var roots = new List<GameObject>();
        foreach (var draft in drafts)
        {
            var full = Expand(draft, null);
            if (full is null) continue;
            ReportUnusedReplace(full);
            roots.Add(Build(full, null, new List<(ContentLink, GameObject)>(), null));
        }
        sceneRoots = roots;
        return roots;
    }

    /// <summary>Second pass: every pending component gets its field values, references resolved from where each was written.</summary>
    public void BindFields(IReadOnlyDictionary<string, GameObject> templates)
    {
        var abstractIds = templateDrafts.Where(static t => t.Value.Abstract).Select(static t => t.Key).ToHashSet(StringComparer.Ordinal);
        // Written but not built: each already told its own fault, which pointing at it would only repeat.
        var brokenIds = templateDrafts.Keys.Where(id => !templates.ContainsKey(id) && !abstractIds.Contains(id)).ToHashSet(StringComparer.Ordinal);
        var values = new ContentValues(errors, templates, abstractIds, brokenIds);
        var scopes = new Dictionary<GameObject, RefScope>(ReferenceEqualityComparer.Instance);
        var sceneScope = sceneRoots is null ? null : RefScope.OfScene(sceneRoots);
        var group = new List<(string, System.Text.Json.JsonElement, string, string)>();
        foreach (var (component, fields, chain) in pending)
        {
            var firstError = errors.Count;
            for (var i = 0; i < fields.Count;)
            {
                var anchor = fields[i].anchor;
                group.Clear();
                for (; i < fields.Count && ReferenceEquals(fields[i].anchor, anchor); i++)
                {
                    var f = fields[i].field;
                    group.Add((f.Name, f.Value, f.File, f.Path));
                }
                RefScope scope;
                if (anchor is null) scope = sceneScope ?? throw new InvalidOperationException("A scene field was bound without the scene.");
                else if (scopes.TryGetValue(anchor, out var known)) scope = known;
                else scopes[anchor] = scope = RefScope.OfTemplate(anchor);
                var before = values.PointedAtBroken;
                values.SetFields(component, group, scope);
                if (values.PointedAtBroken != before) leftUnset.Add(component);
            }
            Chain(firstError, chain);
        }
        pending.Clear();
    }

    ObjectDraft? ExpandTemplate(string id, ObjectDraft draft, ContentLink via)
    {
        if (expanded.TryGetValue(id, out var done)) return done;
        if (expanding.Exists(l => l.TemplateId == id))
        {
            var cycle = string.Join(" → ", expanding.Select(static l => l.TemplateId).Append(id));
            Fault(draft.File, draft.Path, $"template \"{id}\" is its own base (through {cycle})");
            return null;
        }
        expanding.Add(via);
        var result = Expand(draft, new ContentLink(ContentLinkKind.Template, id, draft.File, draft.Path));
        if (result is not null)
        {
            // A template is named after its id unless it names itself; a base's name is not inherited.
            result.Name = draft.Name ?? id;
            ReportUnusedReplace(result);
        }
        expanding.RemoveAt(expanding.Count - 1);
        expanded[id] = result;
        return result;
    }

    /// <summary>
    /// The object description with its base (and its children's bases) merged in. <paramref name="template"/>
    /// is set when <paramref name="draft"/> is a template's root: its base is then a base, else an instance.
    /// </summary>
    ObjectDraft? Expand(ObjectDraft draft, ContentLink? template)
    {
        var own = new ObjectDraft
        {
            File = draft.File, Path = draft.Path, Name = draft.Name, Replace = draft.Replace, Tag = draft.Tag, Layer = draft.Layer, Active = draft.Active,
            Position = draft.Position, Rotation = draft.Rotation, Scale = draft.Scale,
        };
        if (template is not null) own.Links.Add(template);
        own.Components.AddRange(draft.Components);
        var ok = true;
        foreach (var child in draft.Children)
        {
            var full = Expand(child, null);
            if (full is null) ok = false;
            else own.Children.Add(full);
        }
        if (!ok) return null;
        if (draft.Base is null) return own;
        var basePath = JsonPath.Member(draft.Path, "base");
        if (!templateDrafts.TryGetValue(draft.Base, out var baseDraft))
        {
            Fault(draft.File, basePath, $"no template has the id \"{draft.Base}\"");
            return null;
        }
        var link = template is null
            ? new ContentLink(ContentLinkKind.Instance, draft.Base, draft.File, draft.Path)
            : new ContentLink(ContentLinkKind.Base, draft.Base, draft.File, basePath);
        var baseFull = ExpandTemplate(draft.Base, baseDraft, link);
        if (baseFull is null) return null;
        own.Links.Add(link);
        // The base's own root link gives way to the step that names it.
        return Merge(baseFull, own, baseFull.Links.Skip(1));
    }

    /// <summary>
    /// Overrides win: scalars replace the base's, a component of a type the base has merges its fields
    /// into the base's first one of that type, a child named like a base child merges into it (or takes
    /// its place with "replace"), other children are added after the base's.
    /// </summary>
    ObjectDraft Merge(ObjectDraft b, ObjectDraft o, IEnumerable<ContentLink> baseLinks)
    {
        var m = new ObjectDraft
        {
            File = o.File, Path = o.Path,
            Name = o.Name ?? b.Name, Tag = o.Tag ?? b.Tag, Layer = o.Layer ?? b.Layer, Active = o.Active ?? b.Active,
            Position = o.Position ?? b.Position, Rotation = o.Rotation ?? b.Rotation, Scale = o.Scale ?? b.Scale,
        };
        m.Links.AddRange(o.Links);
        m.Links.AddRange(baseLinks);
        foreach (var c in b.Components)
        {
            var copy = new ComponentDraft { File = c.File, Path = c.Path, TypeName = c.TypeName, Enabled = c.Enabled };
            copy.Fields.AddRange(c.Fields);
            m.Components.Add(copy);
        }
        var fromBase = m.Components.Count;
        var merged = new HashSet<ComponentDraft>();
        foreach (var c in o.Components)
        {
            var index = m.Components.FindIndex(0, fromBase, x => x.TypeName == c.TypeName && !merged.Contains(x));
            if (index < 0)
            {
                m.Components.Add(c);
                continue;
            }
            var target = m.Components[index];
            merged.Add(target);
            if (c.Enabled is not null) target.Enabled = c.Enabled;
            foreach (var f in c.Fields)
            {
                target.Fields.RemoveAll(x => x.Name == f.Name);
                target.Fields.Add(f);
            }
        }
        m.Children.AddRange(b.Children);
        foreach (var child in o.Children)
        {
            var index = child.Name is null ? -1 : m.Children.FindIndex(x => x.Name == child.Name);
            var overridesBase = index >= 0 && b.Children.Contains(m.Children[index]);
            if (child.Replace)
            {
                child.Replace = false;
                if (overridesBase) m.Children[index] = child;
                else
                {
                    var chain = ContentLink.Describe(expanding.Concat(o.Links));
                    errors.Add(new ContentError(child.File, JsonPath.Member(child.Path, "replace"), $"there is no base child named \"{child.Name}\" to replace") { Chain = chain });
                }
            }
            else if (overridesBase) m.Children[index] = Merge(m.Children[index], child, m.Children[index].Links);
            else m.Children.Add(child);
        }
        return m;
    }

    /// <summary>A "replace" under an object without a base replaces nothing: a fault, the author meant to replace something.</summary>
    void ReportUnusedReplace(ObjectDraft draft)
    {
        foreach (var child in draft.Children)
        {
            if (child.Replace)
            {
                child.Replace = false;
                Fault(child.File, JsonPath.Member(child.Path, "replace"), $"there is no base child named \"{child.Name}\" to replace");
            }
            ReportUnusedReplace(child);
        }
    }

    /// <param name="enclosing">The links rooted at this object's ancestors, outermost first, with the object each is rooted at.</param>
    GameObject Build(ObjectDraft draft, Transform? parent, List<(ContentLink link, GameObject root)> enclosing, string? chain)
    {
        var go = new GameObject(draft.Name ?? "GameObject");
        if (draft.Tag is not null) go.tag = draft.Tag;
        if (draft.Layer is int layer) go.layer = layer;
        if (draft.Active is bool active) go.SetActive(active);
        var t = go.transform;
        if (parent is not null) t.SetParent(parent, false);
        if (draft.Position is Vector3 p) t.localPosition = p;
        if (draft.Rotation is Vector3 r) t.localRotation = MathX.Euler(r);
        if (draft.Scale is Vector3 s) t.localScale = s;
        var outer = enclosing.Count;
        if (draft.Links.Count > 0)
        {
            foreach (var link in draft.Links) enclosing.Add((link, go));
            chain = ContentLink.Describe(enclosing.Select(static e => e.link));
        }
        foreach (var c in draft.Components)
        {
            var firstError = errors.Count;
            var component = AddComponent(go, c);
            Chain(firstError, chain);
            if (component is null) continue;
            var fields = new List<(FieldDraft, GameObject?)>(c.Fields.Count);
            foreach (var f in c.Fields) fields.Add((f, AnchorOf(f.Owner, enclosing)));
            pending.Add(new PendingComponent(component, fields, chain));
            origins[component] = (c, chain);
        }
        foreach (var child in draft.Children) Build(child, t, enclosing, chain);
        enclosing.RemoveRange(outer, enclosing.Count - outer);
        return go;
    }

    /// <summary>The innermost object where the template <paramref name="owner"/> is rooted; null (the scene's roots) for scene fields.</summary>
    static GameObject? AnchorOf(string? owner, List<(ContentLink link, GameObject root)> enclosing)
    {
        if (owner is null) return null;
        for (var i = enclosing.Count - 1; i >= 0; i--)
            if (enclosing[i].link.TemplateId == owner) return enclosing[i].root;
        throw new InvalidOperationException($"A field of template \"{owner}\" was built outside of it.");
    }

    Component? AddComponent(GameObject go, ComponentDraft c)
    {
        var type = ComponentTypeIndex.Find(c.TypeName, out var problem);
        if (type is null)
        {
            errors.Add(new ContentError(c.File, JsonPath.Member(c.Path, "type"), problem));
            return null;
        }
        Component component;
        try
        {
            component = go.AddComponent(type);
        }
        catch (Exception e) when (e is TargetInvocationException or InvalidOperationException or ArgumentException)
        {
            errors.Add(new ContentError(c.File, c.Path, $"{type.Name} could not be created: {(e.InnerException ?? e).Message}"));
            return null;
        }
        if (c.Enabled is bool enabled && !SetEnabled(component, enabled))
            errors.Add(new ContentError(c.File, JsonPath.Member(c.Path, "enabled"), $"{type.Name} cannot be switched off"));
        return component;
    }

    static bool SetEnabled(Component component, bool enabled)
    {
        if (component is Behaviour b)
        {
            b.enabled = enabled;
            return true;
        }
        var property = component.GetType().GetProperty("enabled", BindingFlags.Instance | BindingFlags.Public);
        if (property is null || property.PropertyType != typeof(bool) || !property.CanWrite) return false;
        property.SetValue(component, enabled);
        return true;
    }

    void Fault(string file, string path, string message) =>
        errors.Add(new ContentError(file, path, message) { Chain = ContentLink.Describe(expanding) });

    /// <summary>Names the chain on the errors found since <paramref name="firstError"/>.</summary>
    void Chain(int firstError, string? chain)
    {
        if (chain is null) return;
        for (var i = firstError; i < errors.Count; i++)
            if (errors[i].Chain is null) errors[i] = errors[i] with { Chain = chain };
    }
}
