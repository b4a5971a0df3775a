namespace SpiralSquad.Game.Presentation;

/// <summary>Eases a mesh's first blend shape from 0 to 100 and back, every 2 / <see cref="speed"/> seconds.</summary>
public class BlendAnimation : Behaviour
{
    public SkinnedMeshRenderer? mesh;
    public float speed = 1f;

    protected override void Update()
    {
        if (!mesh.Exists() || mesh.blendShapeCount == 0) return;
        mesh.SetBlendShapeWeight(0, 100f * MathX.SmoothStep(0f, 1f, MathX.PingPong(Time.time * speed, 1f)));
    }
}
