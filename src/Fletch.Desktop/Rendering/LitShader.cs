using System.Numerics;
using Raylib_cs;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// The one shader of the 3D pass: Lambert from one directional light plus a hemispheric ambient
/// (ground colour below, sky colour above, mixed by the normal's y), times the material colour
/// and the vertex colour. Lighting is done in the engine's world space: raylib fills in
/// <c>matNormal</c> from the model matrix, which passes unchanged.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float lambert = max(dot(n, -lightDir), 0.0);
            vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            vec4 base = colDiffuse * fragColor;
            vec3 lit = base.rgb * (ambient + lightColor * lambert);
            finalColor = vec4(mix(lit, base.rgb, unlit), base.a);
        }
        """;

    private readonly int _lightDir, _lightColor, _sky, _ground, _unlit;
    private float _currentUnlit = -1f;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        Valid = Raylib.IsShaderValid(Shader);
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _sky = Raylib.GetShaderLocation(Shader, "skyColor");
        _ground = Raylib.GetShaderLocation(Shader, "groundColor");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        Material = Raylib.LoadMaterialDefault();
        if (Valid) Material.Shader = Shader;
        SetLight(Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f)), new Vector3(0.75f), new Vector3(0.55f, 0.58f, 0.65f), new Vector3(0.35f, 0.32f, 0.3f));
        SetUnlit(false);
    }

    public Shader Shader { get; }

    /// <summary>The material every lit mesh is drawn with; its albedo colour is set per draw.</summary>
    public Material Material;

    /// <summary>False when the GL driver rejected the shader; raylib's default shader is used then.</summary>
    public bool Valid { get; }

    /// <summary>Light direction (the way the light travels), its colour and the ambient sky and ground colours.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 sky, Vector3 ground)
    {
        if (!Valid) return;
        if (direction.LengthSquared() < 1e-12f) direction = -Vector3.UnitY;
        direction = Vector3.Normalize(direction);
        Raylib.SetShaderValue(Shader, _lightDir, &direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, &color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sky, &sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ground, &ground, ShaderUniformDataType.Vec3);
    }

    /// <summary>Unlit draws keep the plain colour (particles, trails, lines, emissive props).</summary>
    public void SetUnlit(bool unlit)
    {
        float v = unlit ? 1f : 0f;
        if (!Valid || v == _currentUnlit) return;
        _currentUnlit = v;
        Raylib.SetShaderValue(Shader, _unlit, &v, ShaderUniformDataType.Float);
    }

    public void SetColor(Color c) => Material.Maps[(int)MaterialMapIndex.Albedo].Color = c;

    public void Dispose()
    {
        if (Valid) Raylib.UnloadShader(Shader);
        // The default material's maps are freed with it; the shader was unloaded above.
        Material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(Material);
    }
}
