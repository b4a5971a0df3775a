namespace SpiralSquad.Platform;

/// <summary>Reads a target's animated value, or writes one sampled curve value into it, blended over the current value by the layer's weight.</summary>
internal static class AnimatedValue
{
    public static float Read(Transform target, AnimatedProperty property)
    {
        switch (property)
        {
            case AnimatedProperty.PositionX:
            case AnimatedProperty.PositionY:
            case AnimatedProperty.PositionZ:
                var axis = property - AnimatedProperty.PositionX;
                return target.gameObject.GetComponent<RectTransform>() is { } rect && axis < 2 ? rect.anchoredPosition[axis] : target.localPosition[axis];
            case AnimatedProperty.RotationX:
            case AnimatedProperty.RotationY:
            case AnimatedProperty.RotationZ:
                return target.localEulerAngles[property - AnimatedProperty.RotationX];
            case AnimatedProperty.Scale:
                return target.localScale.X;
            case AnimatedProperty.ScaleX:
            case AnimatedProperty.ScaleY:
            case AnimatedProperty.ScaleZ:
                return target.localScale[property - AnimatedProperty.ScaleX];
            case AnimatedProperty.Alpha:
                if (target.gameObject.GetComponent<CanvasGroup>() is { } group) return group.alpha;
                return target.gameObject.GetComponent<Graphic>() is { } graphic ? graphic.color.a : 1f;
            default:
                return 0f;
        }
    }

    /// <summary>The local Euler angles a rotation value was last written as, and the rotation they made.</summary>
    public struct EulerHint
    {
        public Vector3 angles;
        public Quaternion rotation;
        public bool known;
    }

    /// <param name="euler">Kept by the caller per animated value, so a rotation blends from the angles it was given.</param>
    public static void Apply(Transform target, AnimatedProperty property, float value, float weight, ref EulerHint euler)
    {
        switch (property)
        {
            case AnimatedProperty.PositionX:
            case AnimatedProperty.PositionY:
            case AnimatedProperty.PositionZ:
                ApplyPosition(target, property, value, weight);
                break;
            case AnimatedProperty.RotationX:
            case AnimatedProperty.RotationY:
            case AnimatedProperty.RotationZ:
                var q = target.localRotation;
                // Angles written last time, while nothing has turned the transform since: no decomposition.
                var e = euler.known && euler.rotation.Equals(q) ? euler.angles : MathX.ToEuler(q);
                var axis = property - AnimatedProperty.RotationX;
                e[axis] += MathX.DeltaAngle(e[axis], value) * weight;
                target.localEulerAngles = e;
                euler = new EulerHint { angles = e, rotation = target.localRotation, known = true };
                break;
            case AnimatedProperty.Scale:
                target.localScale = Vector3.Lerp(target.localScale, new Vector3(value), weight);
                break;
            case AnimatedProperty.ScaleX:
            case AnimatedProperty.ScaleY:
            case AnimatedProperty.ScaleZ:
                var s = target.localScale;
                var i = property - AnimatedProperty.ScaleX;
                s[i] = MathX.LerpUnclamped(s[i], value, weight);
                target.localScale = s;
                break;
            case AnimatedProperty.Alpha:
                ApplyAlpha(target.gameObject, value, weight);
                break;
        }
    }

    static void ApplyPosition(Transform target, AnimatedProperty property, float value, float weight)
    {
        var axis = property - AnimatedProperty.PositionX;
        var rect = target.gameObject.GetComponent<RectTransform>();
        if (rect is not null && axis < 2)
        {
            var p = rect.anchoredPosition;
            p[axis] = MathX.LerpUnclamped(p[axis], value, weight);
            rect.anchoredPosition = p;
            return;
        }
        var l = target.localPosition;
        l[axis] = MathX.LerpUnclamped(l[axis], value, weight);
        target.localPosition = l;
    }

    static void ApplyAlpha(GameObject go, float value, float weight)
    {
        var group = go.GetComponent<CanvasGroup>();
        if (group is not null)
        {
            group.alpha = MathX.LerpUnclamped(group.alpha, value, weight);
            return;
        }
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic g) g.color = g.color.WithAlpha(MathX.LerpUnclamped(g.color.a, value, weight));
    }
}
