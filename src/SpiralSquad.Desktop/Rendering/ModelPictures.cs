using System.Diagnostics;
using Raylib_cs;
using SpiralSquad.Desktop.Ui;
using Rl = Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;

namespace SpiralSquad.Desktop.Rendering;

/// <summary>
/// Pictures of model templates for the UI, made once when the window opens: each template is drawn by the
/// world renderer from a three-quarter view into an offscreen target on a transparent background, then
/// registered as the sprite "model:ID", and its shape in one dark colour as "silhouette:ID". Disposing
/// unregisters and frees them.
/// </summary>
public sealed class ModelPictures : IDisposable
{
    public const string ModelPrefix = "model:";
    public const string SilhouettePrefix = "silhouette:";
    public const int Size = 256;
    public static readonly Raylib_cs.Color SilhouetteColor = new(14, 18, 34, 255);

    /// <summary>Camera above the model's front, turned towards its right (where the bots carry their guns).</summary>
    const float YawDegrees = 35f;
    const float PitchDegrees = 22f;
    /// <summary>Room left around the model, as a share of the picture.</summary>
    const float Margin = 0.08f;
    /// <summary>A key light from above the front, on the side away from the camera, so top, front and side read as three tones.</summary>
    static readonly Vector3 lightDirection = Vector3.Normalize(new Vector3(0.25f, -0.75f, -0.6f));
    static readonly Raylib_cs.Color clear = new(0, 0, 0, 0);

    readonly List<string> registered = new();
    readonly List<Texture2D> textures = new();

    ModelPictures() { }

    /// <summary>Sprite ids registered, both kinds.</summary>
    public IReadOnlyList<string> SpriteIds => registered;

    /// <summary>Renders each template (by id) and registers its two sprites; needs the window's GL context.</summary>
    public static ModelPictures Render(WorldRenderer renderer, IReadOnlyDictionary<string, GameObject> templates)
    {
        var pictures = new ModelPictures();
        if (templates.Count == 0) return pictures;
        var clock = Stopwatch.StartNew();
        var target = Rl.LoadRenderTexture(Size, Size);
        var parts = new List<Platform.Renderer>();
        var corners = new List<Vector3>();
        try
        {
            foreach (var (id, template) in templates)
            {
                parts.Clear();
                template.GetComponentsInChildren(parts);
                if (!TryFrame(parts, corners, out var view, out var near, out var far))
                {
                    Log.Warning($"Model picture \"{id}\": the template draws nothing; its sprites fall back to plain shapes.");
                    continue;
                }
                Rl.BeginTextureMode(target);
                Rl.ClearBackground(clear);
                renderer.DrawModel(parts, view, near, far, lightDirection);
                Rl.EndTextureMode();
                pictures.Capture(target, id);
            }
        }
        finally
        {
            Rl.UnloadRenderTexture(target);
        }
        Log.Info($"Model pictures: {pictures.registered.Count} sprites of {templates.Count} templates in {clock.Elapsed.TotalMilliseconds:0.0} ms.");
        return pictures;
    }

    /// <summary>
    /// An orthographic three-quarter view that fits the renderers' boxes into the square picture, centred on
    /// what the camera sees of them (not on their world box, whose corners stick out unevenly in view).
    /// </summary>
    static bool TryFrame(List<Platform.Renderer> parts, List<Vector3> corners, out Camera3D view, out float near, out float far)
    {
        view = default;
        near = far = 0f;
        corners.Clear();
        foreach (var part in parts)
            if (part.enabled && part.color.a > 0f) AddBoxCorners(part.localToWorldMatrix, corners);
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var c in corners)
        {
            min = Vector3.Min(min, c);
            max = Vector3.Max(max, c);
        }
        if (corners.Count == 0 || !float.IsFinite(min.X + min.Y + min.Z + max.X + max.Y + max.Z)) return false;

        var yaw = YawDegrees * MathX.Deg2Rad;
        var pitch = PitchDegrees * MathX.Deg2Rad;
        var towardsCamera = Handedness.ToGl(new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch)));
        var right = Vector3.Normalize(Vector3.Cross(-towardsCamera, Vector3.UnitY));
        var up = Vector3.Cross(right, -towardsCamera);

        var centre = Handedness.ToGl((min + max) * 0.5f);
        var radius = MathF.Max((max - min).Length() * 0.5f, 1e-3f);
        var low = new Vector2(float.PositiveInfinity);
        var high = new Vector2(float.NegativeInfinity);
        foreach (var c in corners)
        {
            var offset = Handedness.ToGl(c) - centre;
            var inView = new Vector2(Vector3.Dot(offset, right), Vector3.Dot(offset, up));
            low = Vector2.Min(low, inView);
            high = Vector2.Max(high, inView);
        }
        var middle = (low + high) * 0.5f;
        var target = centre + right * middle.X + up * middle.Y;
        var extent = MathF.Max(high.X - low.X, high.Y - low.Y) / (1f - 2f * Margin);
        var distance = radius * 2f + 1f;
        view = new Camera3D
        {
            Position = target + towardsCamera * distance,
            Target = target,
            Up = up,
            // Orthographic: the view's height in world units.
            FovY = MathF.Max(extent, 1e-3f),
            Projection = CameraProjection.Orthographic,
        };
        near = 0.01f;
        far = distance + radius * 2f + 1f;
        return true;
    }

    /// <summary>The eight corners of the unit cube every primitive fills, placed by the renderer's matrix.</summary>
    static void AddBoxCorners(in Matrix4x4 world, List<Vector3> corners)
    {
        for (var i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
            corners.Add(Vector3.Transform(local, world));
        }
    }

    /// <summary>Reads the target back once, upright (GL rows run bottom-up), and makes both textures from it.</summary>
    unsafe void Capture(RenderTexture2D target, string id)
    {
        var image = Rl.LoadImageFromTexture(target.Texture);
        try
        {
            Rl.ImageFlipVertical(ref image);
            Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Add(ModelPrefix + id, image);
            var pixels = (Raylib_cs.Color*)image.Data;
            var count = image.Width * image.Height;
            for (var i = 0; i < count; i++) pixels[i] = pixels[i].A == 0 ? clear : SilhouetteColor;
            Add(SilhouettePrefix + id, image);
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    /// <summary>
    /// Mipmaps keep the small collection cards smooth (the pop-up shows the picture near full size). They are
    /// made on the CPU: a software GL takes several times longer to build them on the GPU.
    /// </summary>
    void Add(string spriteId, RlImage image)
    {
        var withMipmaps = Rl.ImageCopy(image);
        Rl.ImageMipmaps(ref withMipmaps);
        var texture = Rl.LoadTextureFromImage(withMipmaps);
        Rl.UnloadImage(withMipmaps);
        Rl.SetTextureFilter(texture, TextureFilter.Trilinear);
        Rl.SetTextureWrap(texture, TextureWrap.Clamp);
        textures.Add(texture);
        registered.Add(spriteId);
        SpriteRegistry.Register(spriteId, texture);
    }

    public void Dispose()
    {
        foreach (var id in registered) SpriteRegistry.Unregister(id);
        foreach (var texture in textures) Rl.UnloadTexture(texture);
        registered.Clear();
        textures.Clear();
    }
}
