using System.Globalization;
using System.Reflection;

namespace SpiralSquad.Platform;

/// <summary>
/// One content binding of a UI action: a public method called by name on <see cref="target"/> — on the
/// component whose type is named <see cref="component"/>, or when that is empty on the object itself
/// (SetActive…) or else its first component that has the method — with no argument, or with
/// <see cref="argument"/> parsed for the method's one int, float, bool or string parameter, or, in an action
/// that carries a value (<see cref="UiAction{T}"/>) and with no <see cref="argument"/>, with that value.
/// Resolved on first use; a binding that cannot be resolved is reported once and skipped.
/// </summary>
[Serializable]
public sealed class UiBinding
{
    public GameObject? target;
    public string component = "";
    public string method = "";
    public string? argument;

    [NonSerialized] Action<object?>? call;
    [NonSerialized] GameObject? resolvedFor;
    [NonSerialized] Type? resolvedPassing;
    [NonSerialized] bool reported;

    public UiBinding() { }

    public UiBinding(GameObject target, string method, string? argument = null)
    {
        this.target = target;
        this.method = method;
        this.argument = argument;
    }

    public UiBinding(Component target, string method, string? argument = null)
        : this(target.gameObject, method, argument) => component = target.GetType().Name;

    public void Invoke() => Call(null, null);

    /// <summary>Calls the bound method, handing it <paramref name="value"/> when it takes a <typeparamref name="T"/> and the binding fixes no argument.</summary>
    public void Invoke<T>(T value) => Call(typeof(T), value);

    void Call(Type? passing, object? value)
    {
        if (!target.Exists()) return;
        if (call is null || !ReferenceEquals(resolvedFor, target) || resolvedPassing != passing)
        {
            if (!TryResolve(out var error, passing))
            {
                if (!reported) Log.Error(error);
                reported = true;
                return;
            }
        }
        call!(value);
    }

    /// <summary>
    /// Checks the binding, for an action that passes a value of type <paramref name="passing"/> (null: none);
    /// <paramref name="error"/> says what is wrong (for the content loader).
    /// </summary>
    public bool TryResolve(out string error, Type? passing = null)
    {
        error = "";
        call = null;
        resolvedFor = target;
        resolvedPassing = passing;
        if (target is null)
        {
            error = $"UI binding \"{method}\" has no target object.";
            return false;
        }
        if (component.Length == 0 && TryBind(target, passing, out call)) return true;
        var components = target.Components;
        var typeFound = component.Length == 0;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            var type = c.GetType();
            if (component.Length > 0 && type.Name != component && type.FullName != component) continue;
            typeFound = true;
            if (TryBind(c, passing, out call)) return true;
        }
        var where = component.Length > 0 ? $"{target.name}'s {component}" : target.name;
        var wanted = argument is null
            ? passing is null ? "public parameterless method" : $"public method taking nothing or a {passing.Name}, named"
            : $"public method taking an int, float, bool or string that \"{argument}\" parses as, named";
        error = typeFound
            ? $"UI binding: {where} has no {wanted} \"{method}\"."
            : $"UI binding: {target.name} has no {component} component (for \"{method}\").";
        return false;
    }

    bool TryBind(object receiver, Type? passing, out Action<object?>? bound)
    {
        bound = null;
        foreach (var m in receiver.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != method) continue;
            var parameters = m.GetParameters();
            if (argument is null && passing is not null && parameters.Length == 1 && parameters[0].ParameterType.IsAssignableFrom(passing))
            {
                bound = value => m.Invoke(receiver, [value]);
                return true;
            }
            if (argument is not null && parameters.Length == 1 && TryParse(argument, parameters[0].ParameterType, out var parsed))
            {
                var args = new[] { parsed };
                bound = _ => m.Invoke(receiver, args);
                return true;
            }
        }
        // A method that takes nothing is called without the value.
        foreach (var m in receiver.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != method || argument is not null || m.GetParameters().Length != 0) continue;
            bound = _ => m.Invoke(receiver, null);
            return true;
        }
        return false;
    }

    static bool TryParse(string text, Type type, out object? value)
    {
        value = null;
        if (type == typeof(string)) value = text;
        else if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) value = i;
        else if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) value = f;
        else if (type == typeof(bool) && bool.TryParse(text, out var b)) value = b;
        return value is not null;
    }
}
