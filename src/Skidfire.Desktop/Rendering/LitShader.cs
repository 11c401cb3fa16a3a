using System.Numerics;
using Raylib_cs;

namespace Skidfire.Desktop.Rendering;

/// <summary>
/// The world's one look: material colour × vertex colour, lit by ambient light plus one directional
/// light, plus the material's emission (which may exceed 1, so tail lights flare to white-hot red).
/// </summary>
internal sealed class LitShader : IDisposable
{
    // Lit per vertex: the world is flat-shaded, so a face's corners share its normal and the light
    // comes out the same as per pixel, while the software rasterizer's per-pixel work shrinks to
    // writing one interpolated colour.
    private const string Lighting = """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec4 fragColor;
        vec4 lit(vec3 normal, vec4 albedo, vec3 glow)
        {
            float d = max(dot(normalize(normal), -lightDir), 0.0);
            vec4 base = albedo * vertexColor;
            return vec4(base.rgb * (ambient + lightColor * d) + glow, base.a);
        }
        """;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        """ + Lighting + """
        void main()
        {
            fragColor = lit((matNormal * vec4(vertexNormal, 0.0)).xyz, colDiffuse, emission);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Many copies of one shape in one draw, each with its own colour: a copy's model matrix arrives as
    // a vertex attribute, and its bottom row, always (0, 0, 0, 1) for a placed object, carries the
    // copy's look instead (see PackLook).
    private const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        """ + Lighting + """
        void main()
        {
            mat4 model = instanceTransform;
            uint rgb = uint(model[0][3]);
            vec4 albedo = vec4(float((rgb >> 16) & 255u), float((rgb >> 8) & 255u), float(rgb & 255u), 255.0) / 255.0;
            vec3 glow = vec3(model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0; model[3][3] = 1.0;
            // raylib's instanced draw leaves the mirror out of matNormal: this shader lights in the
            // game's own space instead, its light direction given as the game has it.
            vec3 n = transpose(inverse(mat3(model))) * vertexNormal;
            fragColor = lit(n, albedo, glow);
            gl_Position = mvp * model * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// A copy's transform for the instanced shader: the model matrix as raylib wants it (transposed),
    /// its bottom row replaced by the opaque albedo (8 bits a channel, packed into one exactly held
    /// float) and the emission.
    /// </summary>
    public static Matrix4x4 PackLook(in Matrix4x4 model, Color albedo, Vector3 emission)
    {
        // The transposed matrix's fourth row is raylib's bottom row.
        var m = Matrix4x4.Transpose(model);
        m.M41 = (albedo.R << 16) | (albedo.G << 8) | albedo.B;
        m.M42 = emission.X;
        m.M43 = emission.Y;
        m.M44 = emission.Z;
        return m;
    }

    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private readonly int lightDirLoc, lightColorLoc, ambientLoc, emissionLoc;
    private Vector3 lastEmission = new(-1f);

    private readonly bool instanced;

    public unsafe LitShader(bool instanced = false)
    {
        this.instanced = instanced;
        Shader = Raylib.LoadShaderFromMemory(instanced ? InstancedVertex : Vertex, Fragment);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The world shader did not compile.");
        lightDirLoc = Raylib.GetShaderLocation(Shader, "lightDir");
        lightColorLoc = Raylib.GetShaderLocation(Shader, "lightColor");
        ambientLoc = Raylib.GetShaderLocation(Shader, "ambient");
        emissionLoc = Raylib.GetShaderLocation(Shader, "emission");
        if (instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }

    /// <summary>The raylib material every mesh is drawn with; its albedo colour is set per draw.</summary>
    public Material Material;

    /// <summary>Light direction in the game's world; the plain shader works in raylib space, the instanced one in the game's.</summary>
    public void SetLighting(Vector3 gameLightDirection, Vector3 lightColor, Vector3 ambient)
    {
        var dir = Vector3.Normalize(instanced ? gameLightDirection : Handedness.ToRl(gameLightDirection));
        Raylib.SetShaderValue(Shader, lightDirLoc, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightColorLoc, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambientLoc, ambient, ShaderUniformDataType.Vec3);
        lastEmission = new Vector3(-1f);
    }

    public unsafe void SetSurface(Color albedo, Vector3 emission)
    {
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = albedo;
        if (emission != lastEmission)
        {
            Raylib.SetShaderValue(Shader, emissionLoc, emission, ShaderUniformDataType.Vec3);
            lastEmission = emission;
        }
    }

    public unsafe void Dispose()
    {
        // The material owns the shader: unloading the material unloads it too.
        Raylib.UnloadMaterial(Material);
    }
}
