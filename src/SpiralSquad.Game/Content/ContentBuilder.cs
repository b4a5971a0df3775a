using System.Reflection;

namespace SpiralSquad.Game.Content;

/// <summary>
/// Builds detached object hierarchies from drafts in two passes: objects and components first, then
/// field values, so references may point at any template or at objects built later.
/// </summary>
internal sealed class ContentBuilder(List<ContentError> errors, IReadOnlyDictionary<string, ObjectDraft> templateDrafts)
{
    readonly Dictionary<string, ObjectDraft?> expanded = new(StringComparer.Ordinal);
    readonly HashSet<string> expanding = new(StringComparer.Ordinal);
    readonly List<(Component component, ComponentDraft draft, RefScope scope)> pending = new();
    readonly Dictionary<Component, ComponentDraft> origins = new(ReferenceEqualityComparer.Instance);

    /// <summary>Where a built component was described.</summary>
    public (string File, string Path) OriginOf(Component component) =>
        origins.TryGetValue(component, out var draft) ? (draft.File, draft.Path) : ("content", component.gameObject.name);

    public Dictionary<string, GameObject> BuildTemplates()
    {
        var templates = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        foreach (var (id, written) in templateDrafts)
        {
            var draft = ExpandTemplate(id, written);
            if (draft is null) continue;
            var components = new List<(Component, ComponentDraft)>();
            var root = Build(draft, null, id, components);
            var scope = RefScope.OfTemplate(root);
            foreach (var (c, s) in components) pending.Add((c, s, scope));
            templates[id] = root;
        }
        return templates;
    }

    public List<GameObject> BuildScene(IReadOnlyList<ObjectDraft> drafts)
    {
        var roots = new List<GameObject>();
        var built = new List<(Component, ComponentDraft)>();
        foreach (var draft in drafts)
        {
            var full = Expand(draft);
            if (full is null) continue;
            roots.Add(Build(full, null, null, built));
        }
        var scope = RefScope.OfScene(roots);
        foreach (var (c, s) in built) pending.Add((c, s, scope));
        return roots;
    }

    /// <summary>Second pass: every pending component gets its field values.</summary>
    public void BindFields(IReadOnlyDictionary<string, GameObject> templates)
    {
        var values = new ContentValues(errors, templates);
        foreach (var (component, draft, scope) in pending)
        {
            var fields = new List<(string, System.Text.Json.JsonElement, string, string)>(draft.Fields.Count);
            foreach (var f in draft.Fields) fields.Add((f.Name, f.Value, f.File, f.Path));
            values.SetFields(component, fields, scope);
        }
        pending.Clear();
    }

    ObjectDraft? ExpandTemplate(string id, ObjectDraft draft)
    {
        if (expanded.TryGetValue(id, out var done)) return done;
        if (!expanding.Add(id))
        {
            errors.Add(new ContentError(draft.File, draft.Path, $"template \"{id}\" is its own base (through {string.Join(" → ", expanding)})"));
            return null;
        }
        var result = Expand(draft);
        // A template is named after its id unless it names itself; a base's name is not inherited.
        if (result is not null) result.Name = draft.Name ?? id;
        expanding.Remove(id);
        expanded[id] = result;
        return result;
    }

    /// <summary>The object description with its base (and its children's bases) merged in.</summary>
    ObjectDraft? Expand(ObjectDraft draft)
    {
        var own = new ObjectDraft
        {
            File = draft.File, Path = draft.Path, Name = draft.Name, Tag = draft.Tag, Layer = draft.Layer, Active = draft.Active,
            Position = draft.Position, Rotation = draft.Rotation, Scale = draft.Scale,
        };
        own.Components.AddRange(draft.Components);
        var ok = true;
        foreach (var child in draft.Children)
        {
            var full = Expand(child);
            if (full is null) ok = false;
            else own.Children.Add(full);
        }
        if (!ok) return null;
        if (draft.Base is null) return own;
        if (!templateDrafts.TryGetValue(draft.Base, out var baseDraft))
        {
            errors.Add(new ContentError(draft.File, JsonPath.Member(draft.Path, "base"), $"no template has the id \"{draft.Base}\""));
            return null;
        }
        var baseFull = ExpandTemplate(draft.Base, baseDraft);
        return baseFull is null ? null : Merge(baseFull, own);
    }

    /// <summary>
    /// Overrides win: scalars replace the base's, a component of a type the base has merges its fields
    /// into the base's first one of that type, a child named like a base child merges into it.
    /// </summary>
    static ObjectDraft Merge(ObjectDraft b, ObjectDraft o)
    {
        var m = new ObjectDraft
        {
            File = o.File, Path = o.Path,
            Name = o.Name ?? b.Name, Tag = o.Tag ?? b.Tag, Layer = o.Layer ?? b.Layer, Active = o.Active ?? b.Active,
            Position = o.Position ?? b.Position, Rotation = o.Rotation ?? b.Rotation, Scale = o.Scale ?? b.Scale,
        };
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
            if (index >= 0 && b.Children.Contains(m.Children[index])) m.Children[index] = Merge(m.Children[index], child);
            else m.Children.Add(child);
        }
        return m;
    }

    GameObject Build(ObjectDraft draft, Transform? parent, string? fallbackName, List<(Component, ComponentDraft)> components)
    {
        var go = new GameObject(draft.Name ?? fallbackName ?? "GameObject");
        if (draft.Tag is not null) go.tag = draft.Tag;
        if (draft.Layer is int layer) go.layer = layer;
        if (draft.Active is bool active) go.SetActive(active);
        var t = go.transform;
        if (parent is not null) t.SetParent(parent, false);
        if (draft.Position is Vector3 p) t.localPosition = p;
        if (draft.Rotation is Vector3 r) t.localRotation = MathX.Euler(r);
        if (draft.Scale is Vector3 s) t.localScale = s;
        foreach (var c in draft.Components)
        {
            var type = ComponentTypeIndex.Find(c.TypeName, out var problem);
            if (type is null)
            {
                errors.Add(new ContentError(c.File, JsonPath.Member(c.Path, "type"), problem));
                continue;
            }
            Component component;
            try
            {
                component = go.AddComponent(type);
            }
            catch (Exception e) when (e is TargetInvocationException or InvalidOperationException or ArgumentException)
            {
                errors.Add(new ContentError(c.File, c.Path, $"{type.Name} could not be created: {(e.InnerException ?? e).Message}"));
                continue;
            }
            if (c.Enabled is bool enabled && !SetEnabled(component, enabled))
                errors.Add(new ContentError(c.File, JsonPath.Member(c.Path, "enabled"), $"{type.Name} cannot be switched off"));
            components.Add((component, c));
            origins[component] = c;
        }
        foreach (var child in draft.Children) Build(child, t, null, components);
        return go;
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
}
