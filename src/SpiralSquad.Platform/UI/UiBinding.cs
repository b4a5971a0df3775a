using System.Globalization;
using System.Reflection;

namespace SpiralSquad.Platform;

/// <summary>
/// One content binding of a UI action: a public method of <see cref="target"/> (a component or a scene object)
/// called by name, with no argument, or with <see cref="argument"/> parsed for its one int, float, bool or string
/// parameter. Resolved on first use; a binding that cannot be resolved is reported once and skipped.
/// </summary>
[Serializable]
public sealed class UiBinding
{
    public object? target;
    public string method = "";
    public string? argument;

    [NonSerialized] Action? call;
    [NonSerialized] object? resolvedFor;
    [NonSerialized] bool reported;

    public UiBinding() { }

    public UiBinding(object target, string method, string? argument = null)
    {
        this.target = target;
        this.method = method;
        this.argument = argument;
    }

    public void Invoke()
    {
        if (!TargetExists(target)) return;
        if (call is null || !ReferenceEquals(resolvedFor, target))
        {
            if (!TryResolve(out var error))
            {
                if (!reported) Log.Error(error);
                reported = true;
                return;
            }
        }
        call!();
    }

    /// <summary>Checks the binding; <paramref name="error"/> says what is wrong (for the content loader).</summary>
    public bool TryResolve(out string error)
    {
        error = "";
        call = null;
        resolvedFor = target;
        if (target is null)
        {
            error = $"UI binding \"{method}\" has no target.";
            return false;
        }
        if (TryBind(target)) return true;
        // A scene object as target also offers the methods of its components, so content can name an object.
        if (target is GameObject go)
            foreach (var component in go.Components)
                if (TryBind(component)) return true;
        var type = target.GetType();
        error = argument is null
            ? $"UI binding: {type.Name} has no public parameterless method \"{method}\"."
            : $"UI binding: {type.Name} has no public method \"{method}\" taking an int, float, bool or string that \"{argument}\" parses as.";
        return false;
    }

    bool TryBind(object on)
    {
        foreach (var m in on.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != method) continue;
            var parameters = m.GetParameters();
            if (argument is null && parameters.Length == 0)
            {
                var t = on;
                call = () => m.Invoke(t, null);
                return true;
            }
            if (argument is not null && parameters.Length == 1 && TryParse(argument, parameters[0].ParameterType, out var value))
            {
                var t = on;
                var args = new[] { value };
                call = () => m.Invoke(t, args);
                return true;
            }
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

    static bool TargetExists(object? target) => target switch
    {
        null => false,
        Component c => c.Exists(),
        GameObject go => go.Exists(),
        _ => true,
    };
}
