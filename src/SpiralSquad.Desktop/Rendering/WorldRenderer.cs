using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace SpiralSquad.Desktop.Rendering;

/// <summary>
/// Draws a scene's world through its main camera: live renderers batched into one instanced lit draw per
/// shape and colour (opaque first, then translucent), blob shadows on the ground under shadow casters, then
/// particles as camera-facing quads. Batches and their matrix arrays are kept between frames.
/// </summary>
public sealed class WorldRenderer : IDisposable
{
    /// <summary>Shadows sit just above the ground plane y = 0.</summary>
    const float ShadowHeight = 0.02f;
    const int GlMin = 0x8007;
    const int GlOne = 1;
    const int RlQuads = 0x0007;
    /// <summary>A colour unused this long loses its batch, so colours that come and go (fades, flashes) do not pile up.</summary>
    const int IdleFramesBeforeDrop = 600;
    static readonly Platform.Color defaultAmbient = new(0.45f, 0.47f, 0.52f);
    static readonly Raylib_cs.Color shadowColor = new(28, 30, 38, 255);
    static readonly Raylib_cs.Color noCameraColor = new(12, 14, 20, 255);

    readonly PrimitiveMeshes meshes;
    readonly LitShader shader;
    readonly Dictionary<(PrimitiveShape, uint), InstanceBatch> batchIndex = new();
    readonly List<InstanceBatch> batches = new();
    readonly InstanceBatch shadows = new(PrimitiveShape.Plane, shadowColor);

    public WorldRenderer()
    {
        meshes = new PrimitiveMeshes();
        shader = new LitShader();
    }

    /// <summary>Instances drawn last frame (renderers, not shadows or particles).</summary>
    public int LastInstanceCount { get; private set; }
    /// <summary>Instanced draw calls issued last frame for renderers.</summary>
    public int LastBatchCount { get; private set; }

    /// <summary>Clears to the camera's background and draws the world; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(Scene scene)
    {
        var camera = scene.Rendering.MainCamera;
        if (camera is null)
        {
            Rl.ClearBackground(noCameraColor);
            LastInstanceCount = LastBatchCount = 0;
            return;
        }
        Rl.ClearBackground(ColorConvert.ToRaylib(camera.backgroundColor));
        Collect(scene.Rendering.Renderers, withShadows: true);

        var shake = scene.Services.CameraShake;
        var position = camera.transform.position + shake.PositionOffset;
        var rotation = camera.transform.rotation * MathX.Euler(shake.RotationOffset);
        BeginWorld(camera, position, rotation);
        SetLight(scene.Rendering.MainLight);
        DrawBatches(opaque: true);
        DrawShadows();
        DrawBatches(opaque: false);
        DrawParticles(scene.Rendering.ParticleEffects, rotation);
        Rl.EndMode3D();
    }

    /// <summary>
    /// Draws renderers that belong to no scene (a template's) through a fixed view into the current target,
    /// with no shadows or particles. <paramref name="lightDirection"/> is the way the light travels, in the
    /// engine's space.
    /// </summary>
    public void DrawModel(IReadOnlyList<Platform.Renderer> renderers, in Camera3D view, float near, float far, Vector3 lightDirection)
    {
        Collect(renderers, withShadows: false);
        Rlgl.SetClipPlanes(near, far);
        Rl.BeginMode3D(view);
        shader.SetLight(Handedness.ToGl(lightDirection), new Vector3(0.75f), ColorConvert.ToVector(defaultAmbient));
        DrawBatches(opaque: true);
        DrawBatches(opaque: false);
        Rl.EndMode3D();
    }

    void Collect(IReadOnlyList<Platform.Renderer> renderers, bool withShadows)
    {
        DropIdleBatches();
        for (var i = 0; i < batches.Count; i++) batches[i].Clear();
        shadows.Clear();
        var instances = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.enabled) continue;
            var color = ColorConvert.ToRaylib(r.color);
            if (color.A == 0) continue;
            var world = r.localToWorldMatrix;
            BatchFor(r.shape, color).Add(Handedness.ToRaylibInstance(world));
            instances++;
            if (withShadows && r.castShadows) AddShadow(world);
        }
        LastInstanceCount = instances;
    }

    void DropIdleBatches()
    {
        for (var i = batches.Count - 1; i >= 0; i--)
        {
            var batch = batches[i];
            batch.IdleFrames = batch.Count == 0 ? batch.IdleFrames + 1 : 0;
            if (batch.IdleFrames < IdleFramesBeforeDrop) continue;
            batchIndex.Remove((batch.Shape, ColorConvert.Pack(batch.Color)));
            batches[i] = batches[^1];
            batches.RemoveAt(batches.Count - 1);
        }
    }

    /// <summary>Batches kept, drawn or idle.</summary>
    public int BatchCapacity => batches.Count;

    InstanceBatch BatchFor(PrimitiveShape shape, Raylib_cs.Color color)
    {
        var key = (shape, ColorConvert.Pack(color));
        if (!batchIndex.TryGetValue(key, out var batch))
        {
            batch = new InstanceBatch(shape, color);
            batchIndex.Add(key, batch);
            batches.Add(batch);
        }
        return batch;
    }

    /// <summary>A disc as wide as the object's larger horizontal axis, on the ground below its centre.</summary>
    void AddShadow(in Matrix4x4 world)
    {
        var centre = world.Translation;
        if (centre.Y < 0f) return;
        var x = new Vector2(world.M11, world.M13).Length();
        var z = new Vector2(world.M31, world.M33).Length();
        var diameter = MathF.Max(x, z);
        if (diameter <= 0f) return;
        var disc = Matrix4x4.CreateScale(diameter, 1f, diameter) * Matrix4x4.CreateTranslation(centre.X, ShadowHeight, centre.Z);
        shadows.Add(Handedness.ToRaylibInstance(disc));
    }

    static void BeginWorld(Platform.Camera camera, Vector3 position, Quaternion rotation)
    {
        var near = MathF.Max(camera.nearClipPlane, 1e-3f);
        Rlgl.SetClipPlanes(near, MathF.Max(camera.farClipPlane, near * 2f));
        var eye = Handedness.ToGl(position);
        var view = new Camera3D
        {
            Position = eye,
            Target = eye + Handedness.ToGl(Vector3.Transform(Vector3.UnitZ, rotation)),
            Up = Handedness.ToGl(Vector3.Transform(Vector3.UnitY, rotation)),
            FovY = Math.Clamp(camera.fieldOfView, 0.01f, 179f),
            Projection = CameraProjection.Perspective,
        };
        Rl.BeginMode3D(view);
    }

    void SetLight(Platform.Light? light)
    {
        if (light is null)
        {
            shader.SetLight(Handedness.ToGl(Vector3.Normalize(new Vector3(0.3f, -1f, 0.45f))), new Vector3(0.75f), ColorConvert.ToVector(defaultAmbient));
            return;
        }
        shader.SetLight(Handedness.ToGl(light.direction), ColorConvert.ToVector(light.color, light.intensity), ColorConvert.ToVector(light.ambientColor));
    }

    void DrawBatches(bool opaque)
    {
        var calls = opaque ? 0 : LastBatchCount;
        if (!opaque) Rlgl.DisableDepthMask();
        for (var i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            if (batch.Count == 0 || (batch.Color.A == 255) != opaque) continue;
            shader.DrawInstanced(meshes[batch.Shape], batch.Color, batch.Transforms, batch.Count);
            calls++;
        }
        if (!opaque) Rlgl.EnableDepthMask();
        LastBatchCount = calls;
    }

    /// <summary>Shadows darken the ground to a fixed tone (GL_MIN), so overlapping discs never stack darker.</summary>
    void DrawShadows()
    {
        if (shadows.Count == 0) return;
        Rlgl.DisableDepthMask();
        Rlgl.SetBlendFactors(GlOne, GlOne, GlMin);
        Rlgl.SetBlendMode(BlendMode.Custom);
        shader.DrawInstanced(meshes.Disc, shadowColor, shadows.Transforms, shadows.Count);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
    }

    static void DrawParticles(IReadOnlyList<ParticleEffect> effects, Quaternion cameraRotation)
    {
        if (effects.Count == 0) return;
        var right = Handedness.ToGl(Vector3.Transform(Vector3.UnitX, cameraRotation));
        var up = Handedness.ToGl(Vector3.Transform(Vector3.UnitY, cameraRotation));
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        for (var e = 0; e < effects.Count; e++)
        {
            var effect = effects[e];
            for (var i = 0; i < effect.particleCount; i++)
            {
                var p = effect.GetParticle(i);
                var c = ColorConvert.ToRaylib(p.color);
                if (c.A == 0 || p.size <= 0f) continue;
                var centre = Handedness.ToGl(p.position);
                var r = right * (p.size * 0.5f);
                var u = up * (p.size * 0.5f);
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(RlQuads);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Vertex(centre - r - u);
                Vertex(centre + r - u);
                Vertex(centre + r + u);
                Vertex(centre - r + u);
                Rlgl.End();
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    public void Dispose()
    {
        shader.Dispose();
        meshes.Dispose();
    }
}
