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
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 emission;
        out vec4 fragColor;
        vec4 lit(vec3 normal)
        {
            float d = max(dot(normalize(normal), -lightDir), 0.0);
            vec4 base = colDiffuse * vertexColor;
            return vec4(base.rgb * (ambient + lightColor * d) + emission, base.a);
        }
        """;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        """ + Lighting + """
        void main()
        {
            fragColor = lit((matNormal * vec4(vertexNormal, 0.0)).xyz);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Many copies of one mesh in one draw: each copy's model matrix arrives as a vertex attribute.
    private const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        """ + Lighting + """
        void main()
        {
            vec3 n = transpose(inverse(mat3(instanceTransform))) * vertexNormal;
            fragColor = lit((matNormal * vec4(n, 0.0)).xyz);
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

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

    public unsafe LitShader(bool instanced = false)
    {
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

    /// <summary>Light direction in the game's world; the shader works in raylib space.</summary>
    public void SetLighting(Vector3 gameLightDirection, Vector3 lightColor, Vector3 ambient)
    {
        var dir = Vector3.Normalize(Handedness.ToRl(gameLightDirection));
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
