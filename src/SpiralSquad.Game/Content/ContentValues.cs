/*
 * Sets object fields from parsed JSON by reflection. SetFields looks up each name among the target
 * type's settable fields and hands the value to TryConvert, which picks a reader by the field's
 * type. Sequence and Record call back into the same path for their elements and members, extending
 * the JSON path and passing the RefScope on unchanged. Bad content goes through Fault into the
 * shared error list instead of being thrown, and false travels up to the caller. A container with
 * one bad part is therefore not set, though its other parts are still checked.
 */
using System.Reflection;
using System.Text.Json;

namespace SpiralSquad.Game.Content;

/// <summary>
/// Turns a JSON value into a field's value, driven by the field's type. Faults are reported with the
/// value's file and path; the result is then left unset. <paramref name="abstractIds"/> are templates that are
/// only bases, never built, so nothing can point at them. <paramref name="brokenIds"/> are templates whose own
/// fault kept them from being built: a reference to one is left unset without a second message.
/// </summary>
internal sealed class ContentValues(List<ContentError> errors, IReadOnlyDictionary<string, GameObject> templates, IReadOnlySet<string> abstractIds, IReadOnlySet<string> brokenIds)
{
    /// <summary>
    /// Member names a reference may hold. The switch in Reference treats whatever is neither "ref"
    /// nor "template" as "path", so a name added here needs a case of its own there.
    /// </summary>
    static readonly string[] referenceMembers = ["ref", "template", "path"];

    /// <summary>References left unset so far because they point at a broken template.</summary>
    public int PointedAtBroken { get; private set; }

    /// <summary>
    /// The return value, not a null value, tells success from failure, since null is a legal result
    /// for reference types. On false the cause is already in the error list or counted in
    /// PointedAtBroken, so callers only pass the failure on and add no message.
    /// </summary>
    public bool TryConvert(Type type, JsonElement v, string file, string path, RefScope scope, out object? value)
    {
        value = null;
        if (v.ValueKind == JsonValueKind.Null)
        {
            // JSON null is settled before the type is looked at, so the readers below never
            // receive it. A reference-type field is set to null, and a null entry in a list or
            // array of reference types stays as an entry.
            if (!type.IsValueType) return true;
            return Fault(file, path, $"{TypeName(type)} cannot be null");
        }
        if (type == typeof(bool))
        {
            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return Fault(file, path, $"expected true or false, found {ContentReader.Kind(v)}");
            value = v.GetBoolean();
            return true;
        }
        // These types share one reader, which reads 64 bits first and then narrows, so a value too
        // large for the field is told apart from one that is not a whole number.
        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) || type == typeof(uint))
            return Integer(type, v, file, path, out value);
        if (type == typeof(float) || type == typeof(double))
        {
            // The second test catches numbers that fit a double but not a float: 1e39 is refused
            // for a float field, where the cast would give infinity, and accepted for a double
            // field.
            if (!Number(v, out var d) || (type == typeof(float) && !float.IsFinite((float)d))) return Fault(file, path, $"expected a finite number, found {ContentReader.Describe(v)}");
            // Without the cast to object the conditional would widen the float to double, and a
            // boxed double cannot be assigned to a float field by reflection.
            value = type == typeof(float) ? (object)(float)d : d;
            return true;
        }
        if (type == typeof(string))
        {
            if (v.ValueKind != JsonValueKind.String) return Fault(file, path, $"expected a string, found {ContentReader.Kind(v)}");
            value = v.GetString();
            return true;
        }
        if (type.IsEnum) return Enum(type, v, file, path, out value);
        if (type == typeof(LayerMask)) return Mask(v, file, path, out value);
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion))
            return VectorValue(type, v, file, path, out value);
        if (type == typeof(Color)) return ColorValue(v, file, path, out value);
        if (type == typeof(Keyframe))
        {
            if (!Key(v, file, path, out var key)) return false;
            value = key;
            return true;
        }
        if (type == typeof(AnimationCurve)) return Curve(v, file, path, out value);
        // Scene types are never written inline: such a field holds an existing object or
        // component, which Reference finds by path or template id.
        if (type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
            return Reference(type, v, file, path, scope, out value);
        if (type.IsArray && type.GetArrayRank() == 1) return Sequence(type.GetElementType()!, v, file, path, scope, asList: false, out value);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return Sequence(type.GetGenericArguments()[0], v, file, path, scope, asList: true, out value);
        // This test must come after the specific types, because IsRecord accepts any value type
        // that is neither primitive nor an enum. A struct with a notation of its own, such as a
        // vector written as an array, would otherwise be expected as an object of fields.
        if (IsRecord(type)) return Record(type, v, file, path, scope, out value);
        return Fault(file, path, $"a field of type {TypeName(type)} cannot be set from content");
    }

    /// <summary>
    /// Classes must carry [Serializable] themselves, as an inherited attribute does not count, and
    /// need a parameterless constructor, public or not, because Record creates the instance through
    /// it. Structs need neither.
    /// </summary>
    public static bool IsRecord(Type type) =>
        (type.IsValueType && !type.IsPrimitive && !type.IsEnum) ||
        (type.IsClass && type.IsDefined(typeof(SerializableAttribute), false) && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null);

    /// <summary>The fields content may set on a type: those its instances copy (public or [SerializeField], not readonly).</summary>
    public static Dictionary<string, FieldInfo> SettableFields(Type type)
    {
        // Names match by exact case. Where several fields share a name, the first one that
        // TemplateFields.Copied yields is kept.
        var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var f in TemplateFields.Copied(type)) map.TryAdd(f.Name, f);
        return map;
    }

    /// <summary>
    /// Applies the fields in the order given and carries on after a fault, so one call reports
    /// every bad field. Fields that convert are written even when others fail, which leaves the
    /// target partly set on false. When a name occurs twice, the later value that converts
    /// overwrites the earlier one.
    /// </summary>
    public bool SetFields(object target, IEnumerable<(string name, JsonElement value, string file, string path)> fields, RefScope scope)
    {
        var type = target.GetType();
        var settable = SettableFields(type);
        var ok = true;
        foreach (var (name, value, file, path) in fields)
        {
            if (!settable.TryGetValue(name, out var field))
            {
                ok = Fault(file, path, $"{TypeName(type)} has no field \"{name}\" that content can set{Suggest(name, settable.Keys)}");
                continue;
            }
            // SetValue writes into the object it is given. For a struct that is the boxed copy, so
            // the caller must keep using the same box to see the change, as Record does.
            if (TryConvert(field.FieldType, value, file, path, scope, out var converted)) field.SetValue(target, converted);
            else ok = false;
        }
        return ok;
    }

    /// <summary>
    /// Builds a nested object from a JSON object. Members that are not mentioned keep what the new
    /// instance started with. If any member fails, the whole record is dropped, so a half-filled
    /// one never reaches the parent field.
    /// </summary>
    bool Record(Type type, JsonElement v, string file, string path, RefScope scope, out object? value)
    {
        value = null;
        if (v.ValueKind != JsonValueKind.Object) return Fault(file, path, $"expected an object of {TypeName(type)} fields, found {ContentReader.Kind(v)}");
        // The variable has to stay typed as object: for a struct, SetFields fills this box, and
        // unboxing it earlier would pass on a copy without the values.
        var record = Activator.CreateInstance(type, nonPublic: true)!;
        var fields = new List<(string, JsonElement, string, string)>();
        foreach (var member in v.EnumerateObject()) fields.Add((member.Name, member.Value, file, JsonPath.Member(path, member.Name)));
        if (!SetFields(record, fields, scope)) return false;
        value = record;
        return true;
    }

    /// <summary>
    /// Reads a JSON array into a T[] or a List&lt;T&gt;. Each element is tried even after one
    /// fails, so the faults of the whole array show up together, but a single failure leaves the
    /// field unset. An empty array gives an empty collection, not null.
    /// </summary>
    bool Sequence(Type element, JsonElement v, string file, string path, RefScope scope, bool asList, out object? value)
    {
        value = null;
        if (v.ValueKind != JsonValueKind.Array) return Fault(file, path, $"expected an array of {TypeName(element)}, found {ContentReader.Kind(v)}");
        var items = new List<object?>();
        var ok = true;
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            // The index advances for failed elements too, so the path in a message is the position
            // in the file and not the position among the converted items.
            if (TryConvert(element, item, file, JsonPath.Index(path, i++), scope, out var converted)) items.Add(converted);
            else ok = false;
        }
        if (!ok) return false;
        if (asList)
        {
            // The count is passed as the list's constructor argument, where it is the initial
            // capacity; the list still starts empty.
            var list = (System.Collections.IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element), items.Count)!;
            foreach (var item in items) list.Add(item);
            value = list;
        }
        else
        {
            var array = Array.CreateInstance(element, items.Count);
            for (var k = 0; k < items.Count; k++) array.SetValue(items[k], k);
            value = array;
        }
        return true;
    }

    /// <summary>{"ref": "child/path"} inside the same hierarchy, or {"template": "id"} with an optional "path" inside it.</summary>
    bool Reference(Type type, JsonElement v, string file, string path, RefScope scope, out object? value)
    {
        value = null;
        const string shape = "{\"ref\": \"child/path\"} or {\"template\": \"id\"}";
        if (v.ValueKind != JsonValueKind.Object) return Fault(file, path, $"expected a reference {shape}, found {ContentReader.Describe(v)}");
        // These record which members were present, and the combination is judged only after the
        // loop, so member order does not matter. If a member is repeated, its last value counts.
        string? refPath = null, templateId = null, subPath = null;
        foreach (var member in v.EnumerateObject())
        {
            if (System.Array.IndexOf(referenceMembers, member.Name) < 0 || member.Value.ValueKind != JsonValueKind.String)
                return Fault(file, JsonPath.Member(path, member.Name), $"a reference is {shape}; \"{member.Name}\" is not part of one");
            var s = member.Value.GetString()!;
            switch (member.Name)
            {
                case "ref": refPath = s; break;
                case "template": templateId = s; break;
                default: subPath = s; break;
            }
        }
        GameObject? target;
        string problem;
        // Two forms are legal: "ref" alone, searched from the scope, or "template" with or without
        // "path", searched from that template's root. "ref" beside either of the others, "path"
        // alone and an empty object all end in the shape fault.
        if (refPath is not null && templateId is null && subPath is null)
            target = scope.Find(refPath, out problem);
        else if (templateId is not null && refPath is null)
        {
            if (abstractIds.Contains(templateId))
                return Fault(file, path, $"template \"{templateId}\" is abstract: it is only for deriving from and instancing, so nothing can point at it");
            // Asked before the lookup, so that a reference to a broken template is never reported
            // as an unknown id. It is counted and left unset without a message, since the
            // template's own fault is the one to mend.
            if (brokenIds.Contains(templateId))
            {
                PointedAtBroken++;
                return false;
            }
            if (!templates.TryGetValue(templateId, out var template))
                return Fault(file, path, $"no template has the id \"{templateId}\"{Suggest(templateId, templates.Keys)}");
            target = RefScope.Walk(template, subPath ?? "", out problem);
            if (target is not null) problem = "";
            else problem = $"in template \"{templateId}\": {problem}";
        }
        else return Fault(file, path, $"a reference is {shape}");
        if (target is null) return Fault(file, path, problem);

        if (type == typeof(GameObject)) value = target;
        else if (type == typeof(Transform)) value = target.transform;
        else
        {
            // Takes the first component in the object's order that fits. Derived types fit as
            // well, so a field typed as a base class gets whichever matching component comes
            // first.
            foreach (var c in target.Components)
                if (type.IsInstanceOfType(c)) { value = c; break; }
            if (value is null) return Fault(file, path, $"\"{target.name}\" has no {TypeName(type)} component");
        }
        return true;
    }

    bool Integer(Type type, JsonElement v, string file, string path, out object? value)
    {
        value = null;
        // TryGetInt64 refuses fractions such as 1.5 and numbers beyond 64 bits, so nothing is
        // rounded or cut off.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out var n)) return Fault(file, path, $"expected a whole number, found {ContentReader.Describe(v)}");
        try
        {
            // ChangeType checks the range and throws where a cast would wrap: 300 for a byte field
            // becomes the fault "300 is out of range for Byte", and -1 for a uint field fails
            // likewise.
            value = Convert.ChangeType(n, type, System.Globalization.CultureInfo.InvariantCulture);
            return true;
        }
        catch (OverflowException)
        {
            return Fault(file, path, $"{n} is out of range for {TypeName(type)}");
        }
    }

    /// <summary>A layer mask: its bits as a number, or an array of layer names and numbers.</summary>
    bool Mask(JsonElement v, string file, string path, out object? value)
    {
        value = null;
        // A bare number is the mask itself, while a number inside an array is a layer index: 3
        // sets bits 0 and 1, but [3] sets only bit 3, which is the value 8.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var bits))
        {
            value = new LayerMask(bits);
            return true;
        }
        if (v.ValueKind != JsonValueKind.Array) return Fault(file, path, $"expected a layer mask: a number or an array of layer names or numbers, found {ContentReader.Describe(v)}");
        var mask = 0;
        var ok = true;
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            var itemPath = JsonPath.Index(path, i++);
            // Unknown entries are brought down to a negative layer, so one test below covers bad
            // names, indexes out of range and other kinds of value.
            var layer = item.ValueKind switch
            {
                JsonValueKind.String => LayerMask.NameToLayer(item.GetString()!),
                JsonValueKind.Number when item.TryGetInt32(out var n) && n is >= 0 and < LayerMask.LayerCount => n,
                _ => -1,
            };
            if (layer < 0) ok = Fault(file, itemPath, $"{ContentReader.Describe(item)} is not a layer (a name of the layer table or 0 to 31)");
            else mask |= 1 << layer;
        }
        if (!ok) return false;
        value = new LayerMask(mask);
        return true;
    }

    bool Enum(Type type, JsonElement v, string file, string path, out object? value)
    {
        value = null;
        var names = System.Enum.GetNames(type);
        // Only an exact member name passes. Checking the list first keeps out other text that
        // Enum.Parse would take, such as "2" or "A, B".
        if (v.ValueKind == JsonValueKind.String && System.Array.IndexOf(names, v.GetString()) >= 0)
        {
            value = System.Enum.Parse(type, v.GetString()!);
            return true;
        }
        return Fault(file, path, $"expected one of {string.Join(", ", names)} ({type.Name}), found {ContentReader.Describe(v)}");
    }

    bool VectorValue(Type type, JsonElement v, string file, string path, out object? value)
    {
        value = null;
        // The remaining two types, Vector3 and Quaternion, both take three numbers; a rotation is
        // written as Euler angles and not as its four components.
        var n = type == typeof(Vector2) ? 2 : type == typeof(Vector4) ? 4 : 3;
        var what = type == typeof(Quaternion) ? "[x, y, z] Euler angles in degrees" : n == 2 ? "[x, y]" : n == 3 ? "[x, y, z]" : "[x, y, z, w]";
        Span<float> c = stackalloc float[4];
        if (!Numbers(v, n, c)) return Fault(file, path, $"expected {what}, found {ContentReader.Describe(v)}");
        // The cast in the last arm makes the whole expression an object, so each arm is boxed as
        // its own type, as the field needs. The Quaternion arm must precede the general one
        // because both have n equal to 3.
        value = n switch
        {
            2 => new Vector2(c[0], c[1]),
            4 => new Vector4(c[0], c[1], c[2], c[3]),
            _ when type == typeof(Quaternion) => MathX.Euler(new Vector3(c[0], c[1], c[2])),
            _ => (object)new Vector3(c[0], c[1], c[2]),
        };
        return true;
    }

    bool ColorValue(JsonElement v, string file, string path, out object? value)
    {
        value = null;
        if (v.ValueKind == JsonValueKind.String && Color.TryParseHex(v.GetString()!, out var hex))
        {
            value = hex;
            return true;
        }
        Span<float> c = stackalloc float[4];
        // Alpha starts opaque and is overwritten only by a fourth number, so [1, 0.5, 0] gives
        // alpha 1. The default also lets a three-number colour pass the range check below, which
        // looks at all four slots.
        c[3] = 1f;
        var length = v.ValueKind == JsonValueKind.Array ? v.GetArrayLength() : 0;
        if ((length == 3 || length == 4) && Numbers(v, length, c))
        {
            var ok = true;
            foreach (var x in c) ok &= x is >= 0f and <= 1f;
            if (ok)
            {
                value = new Color(c[0], c[1], c[2], c[3]);
                return true;
            }
        }
        return Fault(file, path, $"expected a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)] in 0..1, found {ContentReader.Describe(v)}");
    }

    /// <summary>
    /// Reads at least one key and requires strictly increasing times, so equal times are refused
    /// too. Checking goes on after a fault, but any fault leaves the curve unset.
    /// </summary>
    bool Curve(JsonElement v, string file, string path, out object? value)
    {
        value = null;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() == 0) return Fault(file, path, "expected a curve: an array of keys [time, value] or [time, value, inTangent, outTangent]");
        var keys = new List<Keyframe>();
        var ok = true;
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (Key(item, file, JsonPath.Index(path, i++), out var key))
            {
                // The index has already moved on, hence i - 1. The late key is still added, so the
                // next one is compared with its direct predecessor: times 0, 2, 1, 3 give one
                // fault, at index 2. A key that cannot be read is not added and takes no part in
                // the comparison.
                if (keys.Count > 0 && key.time <= keys[^1].time) ok = Fault(file, JsonPath.Index(path, i - 1), "curve keys must have increasing times");
                keys.Add(key);
            }
            else ok = false;
        }
        if (!ok) return false;
        value = new AnimationCurve([.. keys]);
        return true;
    }

    /// <summary>
    /// Reads two or four numbers; with two, both tangents are 0. Only the tangents, at index 2 and
    /// 3, may be the text "Infinity" or "-Infinity", as JSON has no number for them.
    /// </summary>
    bool Key(JsonElement v, string file, string path, out Keyframe key)
    {
        key = default;
        var length = v.ValueKind == JsonValueKind.Array ? v.GetArrayLength() : 0;
        Span<float> c = stackalloc float[4];
        if (length is 2 or 4)
        {
            var i = 0;
            foreach (var item in v.EnumerateArray())
            {
                if (Number(item, out var d)) c[i] = (float)d;
                else if (i >= 2 && item.ValueKind == JsonValueKind.String && item.GetString() is "Infinity" or "-Infinity")
                    c[i] = item.GetString() == "Infinity" ? float.PositiveInfinity : float.NegativeInfinity;
                else break;
                i++;
            }
            // The loop stops at the first unusable item, so i reaches length only if all were
            // read. Time and value are tested again as floats, because a number like 1e39 is
            // finite as a double but becomes infinite in the cast.
            if (i == length && float.IsFinite(c[0]) && float.IsFinite(c[1]))
            {
                key = new Keyframe(c[0], c[1], length == 4 ? c[2] : 0f, length == 4 ? c[3] : 0f);
                return true;
            }
        }
        return Fault(file, path, $"expected a key [time, value] or [time, value, inTangent, outTangent] (tangents may be \"Infinity\" for a step), found {ContentReader.Describe(v)}");
    }

    /// <summary>
    /// Requires exactly the given count and floats that stay finite after the cast. On false the
    /// span may already hold the leading numbers, so callers must not use it then.
    /// </summary>
    static bool Numbers(JsonElement v, int count, Span<float> into)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count) return false;
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (!Number(item, out var d) || !float.IsFinite((float)d)) return false;
            into[i++] = (float)d;
        }
        return true;
    }

    /// <summary>
    /// The finite test is needed because TryGetDouble can succeed with infinity for a literal
    /// beyond the range of double, such as 1e400.
    /// </summary>
    static bool Number(JsonElement v, out double d)
    {
        d = 0;
        return v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out d) && double.IsFinite(d);
    }

    /// <summary>
    /// Offers only a name that differs in case, such as "speed" for "Speed"; other misspellings get
    /// no hint. The result is empty or starts with a space, so it can be appended to a message
    /// directly.
    /// </summary>
    static string Suggest(string name, IEnumerable<string> known)
    {
        foreach (var k in known)
            if (string.Equals(k, name, StringComparison.OrdinalIgnoreCase)) return $" (did you mean \"{k}\"?)";
        return "";
    }

    /// <summary>
    /// Gives readable names for messages by cutting the arity mark off generic names and recursing
    /// into arguments and elements: List&lt;int[]&gt; becomes "List&lt;Int32[]&gt;".
    /// </summary>
    public static string TypeName(Type t) =>
        t.IsArray ? TypeName(t.GetElementType()!) + "[]" :
        t.IsGenericType ? $"{t.Name[..t.Name.IndexOf('`')]}<{string.Join(", ", t.GetGenericArguments().Select(TypeName))}>" : t.Name;

    /// <summary>
    /// The result is false every time, so a caller can report and fail in one step, with "return
    /// Fault(...)" or "ok = Fault(...)".
    /// </summary>
    bool Fault(string file, string path, string message)
    {
        errors.Add(new ContentError(file, path, message));
        return false;
    }
}
