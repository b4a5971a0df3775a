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

    // Each axis is spelled out: a vector element picked by a variable index goes through memory, and the store
    // of one element followed by a read of the whole vector stalls the processor.
    public static void Apply(ref Slot slot, float value, float weight)
    {
        var target = slot.target;
        switch (slot.property)
        {
            case AnimatedProperty.PositionX:
                if (slot.LiveRect is { } rectX) SetAnchored(rectX, 0, value, weight);
                else
                {
                    var l = target.localPosition;
                    var x = MathX.LerpUnclamped(l.X, value, weight);
                    if (!SameBits(x, l.X)) target.localPosition = new Vector3(x, l.Y, l.Z);
                }
                break;
            case AnimatedProperty.PositionY:
                if (slot.LiveRect is { } rectY) SetAnchored(rectY, 1, value, weight);
                else
                {
                    var l = target.localPosition;
                    var y = MathX.LerpUnclamped(l.Y, value, weight);
                    if (!SameBits(y, l.Y)) target.localPosition = new Vector3(l.X, y, l.Z);
                }
                break;
            case AnimatedProperty.PositionZ:
            {
                var l = target.localPosition;
                var z = MathX.LerpUnclamped(l.Z, value, weight);
                if (!SameBits(z, l.Z)) target.localPosition = new Vector3(l.X, l.Y, z);
                break;
            }
            case AnimatedProperty.RotationX:
            {
                var e = slot.LocalAngles();
                slot.SetLocalAngles(new Vector3(e.X + MathX.DeltaAngle(e.X, value) * weight, e.Y, e.Z));
                break;
            }
            case AnimatedProperty.RotationY:
            {
                var e = slot.LocalAngles();
                slot.SetLocalAngles(new Vector3(e.X, e.Y + MathX.DeltaAngle(e.Y, value) * weight, e.Z));
                break;
            }
            case AnimatedProperty.RotationZ:
            {
                var e = slot.LocalAngles();
                slot.SetLocalAngles(new Vector3(e.X, e.Y, e.Z + MathX.DeltaAngle(e.Z, value) * weight));
                break;
            }
            case AnimatedProperty.Scale:
                var old = target.localScale;
                var scaled = Vector3.Lerp(old, new Vector3(value), weight);
                if (!SameBits(scaled, old)) target.localScale = scaled;
                break;
            case AnimatedProperty.ScaleX:
            {
                var s = target.localScale;
                var x = MathX.LerpUnclamped(s.X, value, weight);
                if (!SameBits(x, s.X)) target.localScale = new Vector3(x, s.Y, s.Z);
                break;
            }
            case AnimatedProperty.ScaleY:
            {
                var s = target.localScale;
                var y = MathX.LerpUnclamped(s.Y, value, weight);
                if (!SameBits(y, s.Y)) target.localScale = new Vector3(s.X, y, s.Z);
                break;
            }
            case AnimatedProperty.ScaleZ:
            {
                var s = target.localScale;
                var z = MathX.LerpUnclamped(s.Z, value, weight);
                if (!SameBits(z, s.Z)) target.localScale = new Vector3(s.X, s.Y, z);
                break;
            }
            case AnimatedProperty.Alpha:
                ApplyAlpha(slot, value, weight);
                break;
        }
    }

    static void SetAnchored(RectTransform rect, int axis, float value, float weight)
    {
        var p = rect.anchoredPosition;
        p[axis] = MathX.LerpUnclamped(p[axis], value, weight);
        rect.anchoredPosition = p;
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
