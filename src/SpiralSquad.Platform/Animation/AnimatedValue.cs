namespace SpiralSquad.Platform;

/// <summary>Reads a target's animated value, or writes one sampled curve value into it, blended over the current value by the layer's weight.</summary>
internal static class AnimatedValue
{
    /// <summary>
    /// One value an animator drives: its transform and the components that carry it, found once, and for a
    /// rotation the Euler angles it was last written as (so the next frame blends from them without decomposing
    /// the rotation again, while nothing else has turned the transform).
    /// </summary>
    public struct Slot
    {
        public Transform target;
        public AnimatedProperty property;
        public RectTransform? rect;
        public CanvasGroup? group;
        Vector3 angles;
        Quaternion anglesRotation;
        bool anglesKnown;

        public Slot(Transform target, AnimatedProperty property)
        {
            this.target = target;
            this.property = property;
            rect = target.gameObject.GetComponent<RectTransform>();
            group = target.gameObject.GetComponent<CanvasGroup>();
        }

        internal Vector3 LocalAngles()
        {
            var q = target.localRotation;
            return anglesKnown && anglesRotation.Equals(q) ? angles : MathX.ToEuler(q);
        }

        internal void SetLocalAngles(Vector3 value)
        {
            // Angles written last time, onto the rotation they made, would make it again to the bit: a value held at rest costs no rotation.
            if (anglesKnown && SameBits(value, angles) && SameBits(target.localRotation, anglesRotation)) return;
            target.localEulerAngles = value;
            angles = value;
            anglesRotation = target.localRotation;
            anglesKnown = true;
        }

        /// <summary>The canvas group, unless it was removed since the slot found it.</summary>
        internal readonly CanvasGroup? LiveGroup => group is { IsDestroyed: false } ? group : null;

        internal readonly RectTransform? LiveRect => rect is { IsDestroyed: false } ? rect : null;
    }

    public static float Read(in Slot slot)
    {
        var target = slot.target;
        var property = slot.property;
        switch (property)
        {
            case AnimatedProperty.PositionX:
            case AnimatedProperty.PositionY:
            case AnimatedProperty.PositionZ:
                var axis = property - AnimatedProperty.PositionX;
                return slot.LiveRect is { } rect && axis < 2 ? rect.anchoredPosition[axis] : target.localPosition[axis];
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
                if (slot.LiveGroup is { } group) return group.alpha;
                return target.gameObject.GetComponent<Graphic>() is { } graphic ? graphic.color.a : 1f;
            default:
                return 0f;
        }
    }

    public static void Apply(ref Slot slot, float value, float weight)
    {
        var target = slot.target;
        var property = slot.property;
        switch (property)
        {
            case AnimatedProperty.PositionX:
            case AnimatedProperty.PositionY:
            case AnimatedProperty.PositionZ:
                ApplyPosition(slot, value, weight);
                break;
            case AnimatedProperty.RotationX:
            case AnimatedProperty.RotationY:
            case AnimatedProperty.RotationZ:
                var e = slot.LocalAngles();
                var axis = property - AnimatedProperty.RotationX;
                e[axis] += MathX.DeltaAngle(e[axis], value) * weight;
                slot.SetLocalAngles(e);
                break;
            case AnimatedProperty.Scale:
                var old = target.localScale;
                var scaled = Vector3.Lerp(old, new Vector3(value), weight);
                if (!SameBits(scaled, old)) target.localScale = scaled;
                break;
            case AnimatedProperty.ScaleX:
            case AnimatedProperty.ScaleY:
            case AnimatedProperty.ScaleZ:
                var s = target.localScale;
                var i = property - AnimatedProperty.ScaleX;
                var was = s[i];
                s[i] = MathX.LerpUnclamped(was, value, weight);
                if (!SameBits(s[i], was)) target.localScale = s;
                break;
            case AnimatedProperty.Alpha:
                ApplyAlpha(slot, value, weight);
                break;
        }
    }

    static void ApplyPosition(in Slot slot, float value, float weight)
    {
        var axis = slot.property - AnimatedProperty.PositionX;
        if (slot.LiveRect is { } rect && axis < 2)
        {
            var p = rect.anchoredPosition;
            p[axis] = MathX.LerpUnclamped(p[axis], value, weight);
            rect.anchoredPosition = p;
            return;
        }
        var l = slot.target.localPosition;
        var was = l[axis];
        l[axis] = MathX.LerpUnclamped(was, value, weight);
        if (!SameBits(l[axis], was)) slot.target.localPosition = l;
    }

    // A write that leaves a value as it stands is skipped: it would only mark the pose below it stale for nothing.
    static bool SameBits(float a, float b) => BitConverter.SingleToUInt32Bits(a) == BitConverter.SingleToUInt32Bits(b);

    static bool SameBits(Vector3 a, Vector3 b) => SameBits(a.X, b.X) && SameBits(a.Y, b.Y) && SameBits(a.Z, b.Z);

    static bool SameBits(Quaternion a, Quaternion b) => SameBits(a.X, b.X) && SameBits(a.Y, b.Y) && SameBits(a.Z, b.Z) && SameBits(a.W, b.W);

    static void ApplyAlpha(in Slot slot, float value, float weight)
    {
        if (slot.LiveGroup is { } group)
        {
            group.alpha = MathX.LerpUnclamped(group.alpha, value, weight);
            return;
        }
        var components = slot.target.gameObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic g) g.color = g.color.WithAlpha(MathX.LerpUnclamped(g.color.a, value, weight));
    }
}
