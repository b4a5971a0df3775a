using SpiralSquad.Game.Core;

namespace SpiralSquad.Game.Presentation;

/// <summary>Makes an object bob, spin, swing or pulse on its own, for pickups and hints.</summary>
public class ItemFloat : Behaviour, IReusable
{
    /// <summary>The axis of the spin and the swing.</summary>
    public enum RotationAxis
    {
        Y = 0,
        X = 1,
        Z = 2,
    }

    /// <summary>What the swing amplitude is forced to on creation, whatever the content says.</summary>
    const float SwingDegrees = 20f;

    public float delta = 1f;
    public float freq = 1f;
    public float degreesPerSecond = 1f;
    public float scalingSpeed = 1f;
    public float scaleLength = 1f;
    public float targetScale = 1f;
    public float rotationAngle = 45f;
    public Vector3 position;
    public Vector3 eulers;
    public float scalingTime;
    public bool Float;
    public bool Rotate;
    public bool LimitRotate;
    public bool Scale3D;
    public bool Unscaled;
    public RotationAxis rotateAxis = RotationAxis.Y;

    // The pose it was made with, for a part below a pooled copy's root to start each life from.
    Vector3 restPosition;
    Quaternion restRotation;
    Vector3 restScale;

    protected override void Awake()
    {
        restPosition = transform.localPosition;
        restRotation = transform.localRotation;
        restScale = transform.localScale;
        Begin();
    }

    /// <summary>
    /// A part below the copy's root goes back to the pose it was made with, as its spin and pulse have moved it;
    /// on the root the pool has just placed the copy, and that pose is the new start.
    /// </summary>
    public void OnReuse(PooledCopy copy)
    {
        if (transform != copy.transform)
        {
            transform.localPosition = restPosition;
            transform.localRotation = restRotation;
            transform.localScale = restScale;
        }
        Begin();
    }

    void Begin()
    {
        rotationAngle = SwingDegrees;
        position = transform.localPosition;
        eulers = transform.localEulerAngles;
    }

    protected override void Update()
    {
        var t = Unscaled ? Time.unscaledTime : Time.time;
        var dt = Unscaled ? Time.unscaledDeltaTime : Time.deltaTime;
        if (LimitRotate && !Rotate)
        {
            var angle = MathX.SmoothStep(-rotationAngle, rotationAngle, MathX.PingPong(t * degreesPerSecond, 1f));
            transform.localEulerAngles = rotateAxis switch
            {
                RotationAxis.X => new Vector3(angle, 0f, 0f),
                RotationAxis.Z => new Vector3(0f, 0f, angle),
                _ => new Vector3(0f, angle, 0f),
            };
        }
        if (Rotate)
        {
            var step = dt * degreesPerSecond;
            eulers = rotateAxis switch
            {
                RotationAxis.X => new Vector3(step, 0f, 0f),
                RotationAxis.Z => new Vector3(0f, 0f, step),
                _ => new Vector3(0f, step, 0f),
            };
            transform.Rotate(eulers);
        }
        if (Float) transform.localPosition = new Vector3(position.X, position.Y + delta * MathF.Cos(t * freq), position.Z);
        if (Scale3D)
        {
            scalingTime = t * scalingSpeed;
            var s = MathX.PingPong(scalingTime, scaleLength) + targetScale;
            transform.localScale = new Vector3(s);
        }
    }
}
