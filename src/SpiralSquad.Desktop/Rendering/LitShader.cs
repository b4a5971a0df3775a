using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace SpiralSquad.Desktop.Rendering;

/// <summary>
/// The instanced lit shader: a directional light plus ambient, lit at the vertices (the fragments only take
/// the blended colour: on a software GL that is a fifth less work a frame, and with diffuse light alone on
/// these smooth primitives the picture is the same); each vertex's colour times its instance's
/// (carried in the instance matrix, see <see cref="InstanceMatrix"/>), so one draw serves a mesh in every
/// colour and a merged model keeps its parts' colours. Raylib 5.5 feeds
/// <c>DrawMeshInstanced</c>'s per-instance matrices to the attribute whose location sits in the model-matrix
/// slot, so the <c>instanceTransform</c> attribute's location is stored there.
/// </summary>
public sealed class LitShader : IDisposable
{
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec4 fragColor;
        void main()
        {
            mat4 model = instanceTransform;
            vec4 color = vertexColor * vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            model[3][3] = 1.0;
            mat3 m = mat3(model);
            // Dividing by the squared axis lengths undoes a non-uniform scale on the normal.
            vec3 n = vertexNormal / max(vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2])), vec3(1e-8));
            float diffuse = max(dot(normalize(m * n), -lightDirection), 0.0);
            fragColor = vec4(color.rgb * (ambientColor + lightColor * diffuse), color.a);
            // Matrix times vector twice, not matrix times matrix for every vertex: a software GL shades vertices on one thread.
            gl_Position = mvp * (model * vec4(vertexPosition, 1.0));
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    readonly int lightDirectionLoc;
    readonly int lightColorLoc;
    readonly int ambientColorLoc;
    Material material;
    Vector3 lightDirection = -Vector3.UnitY;
    Vector3 lightColor;
    Vector3 ambientColor;

    public LitShader()
    {
        Shader = Rl.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Rl.IsShaderValid(Shader)) throw new InvalidOperationException("The lit shader did not compile on this GL driver.");
        unsafe
        {
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Rl.GetShaderLocationAttrib(Shader, "instanceTransform");
        }
        lightDirectionLoc = Rl.GetShaderLocation(Shader, "lightDirection");
        lightColorLoc = Rl.GetShaderLocation(Shader, "lightColor");
        ambientColorLoc = Rl.GetShaderLocation(Shader, "ambientColor");
        material = Rl.LoadMaterialDefault();
        material.Shader = Shader;
    }

    public Shader Shader { get; }

    /// <summary>Sets the light; <paramref name="direction"/> is the way the light travels, in GL space.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        var d = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : -Vector3.UnitY;
        lightDirection = d;
        lightColor = color;
        ambientColor = ambient;
        Rl.SetShaderValue(Shader, lightDirectionLoc, d, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(Shader, lightColorLoc, color, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(Shader, ambientColorLoc, ambient, ShaderUniformDataType.Vec3);
    }

    /// <summary>The colour the shader gives a surface of <paramref name="color"/> facing <paramref name="normal"/> (unit, GL space) under the light set last.</summary>
    public Vector3 Shade(Vector3 color, Vector3 normal) =>
        color * (ambientColor + lightColor * MathF.Max(Vector3.Dot(normal, -lightDirection), 0f));

    /// <summary>One instanced draw of a batch's instances.</summary>
    public void Draw(MeshBatch batch) => DrawInstanced(batch.Mesh, batch.Transforms, 0, batch.Count);

    /// <summary>One instanced draw of <paramref name="count"/> instances from <paramref name="start"/>, matrices from <see cref="InstanceMatrix"/>.</summary>
    public unsafe void DrawInstanced(Mesh mesh, Matrix4x4[] instances, int start, int count)
    {
        if (count <= 0) return;
        fixed (Matrix4x4* first = &instances[start]) Rl.DrawMeshInstanced(mesh, material, first, count);
    }

    public void Dispose() => Rl.UnloadShader(Shader);
}
