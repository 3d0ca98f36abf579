using System.Numerics;
using Raylib_cs;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// The one shader of the 3D pass: Lambert from one directional light plus a hemispheric ambient
/// (ground colour below, sky colour above, mixed by the normal's y), times the material colour
/// and the vertex colour, plus a sky-coloured rim on edges turned from the viewer and the
/// material's emission, then distance fog. Unlit draws keep the
/// plain colour (shadows, particles, unlit materials). The colour is a float uniform, so a colour
/// above 1 (a flash) stays brighter than white before lighting. Lighting is done in the engine's world
/// space: raylib fills in <c>matModel</c> and <c>matNormal</c> from the model matrix, which passes
/// unchanged.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec3 fragWorld;
        out vec4 fragColor;
        void main()
        {
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragWorld = vec3(matModel * vec4(vertexPosition, 1.0));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Many copies of one mesh in one draw call. Each copy's model matrix is an instance attribute,
    // and its colour rides in the matrix's bottom row (unused by an affine transform), so copies
    // of different colours share the call. Normals go through the cofactor matrix (the inverse
    // transpose up to a factor, which the normalize removes; its sign is kept for mirrored copies),
    // so a mesh scaled unevenly keeps its normals at right angles to its faces.
    private const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec3 fragWorld;
        out vec4 fragColor;
        void main()
        {
            mat4 it = instanceTransform;
            vec4 tint = vec4(it[0][3], it[1][3], it[2][3], it[3][3]);
            mat3 m = mat3(it);
            vec3 c0 = cross(m[1], m[2]);
            vec3 c1 = cross(m[2], m[0]);
            vec3 c2 = cross(m[0], m[1]);
            float s = dot(m[0], c0) < 0.0 ? -1.0 : 1.0;
            fragNormal = normalize(mat3(c0, c1, c2) * vertexNormal) * s;
            fragWorld = m * vertexPosition + it[3].xyz;
            fragColor = vertexColor * tint;
            gl_Position = mvp * vec4(fragWorld, 1.0);
        }
        """;

    // The same for copies whose scale is even in the directions their normals lean (uniform
    // scale, or a tube stretched along its axis): the model matrix turns the normals. Under
    // software GL the vertex shader runs on the CPU, and this one is about a fifth cheaper.
    private const string InstancedUniformVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec3 fragWorld;
        out vec4 fragColor;
        void main()
        {
            mat4 it = instanceTransform;
            mat3 m = mat3(it);
            fragNormal = m * vertexNormal;
            fragWorld = m * vertexPosition + it[3].xyz;
            fragColor = vertexColor * vec4(it[0][3], it[1][3], it[2][3], it[3][3]);
            gl_Position = mvp * vec4(fragWorld, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in vec3 fragWorld;
        in vec4 fragColor;
        uniform vec4 tint;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 emission;
        uniform float unlit;
        uniform vec3 cameraPos;
        uniform vec4 fog; // rgb colour, a = 1 when on
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float lambert = max(dot(n, -lightDir), 0.0);
            vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            vec4 base = tint * fragColor;
            vec3 lit = base.rgb * (ambient + lightColor * lambert);
            // Rim light: a touch of sky on edges turned away from the viewer, so figures and
            // props stand out from the ground behind them. Faces turned up (floors, tops) get none.
            vec3 toEye = normalize(cameraPos - fragWorld);
            float rim = 1.0 - max(dot(n, toEye), 0.0);
            lit += skyColor * (rim * rim * rim * 0.35 * (1.0 - max(n.y, 0.0)));
            // Highlights above 0.8 are rolled off instead of clipped, so a sunlit top face that
            // also gets the full sky ambient keeps its colour instead of going white.
            vec3 over = max(lit - 0.8, 0.0);
            lit = min(lit, 0.8) + 0.2 * (1.0 - exp(-over / 0.2));
            vec3 c = mix(lit, base.rgb, unlit) + emission;
            if (fog.a > 0.5) {
                float d = distance(fragWorld, cameraPos);
                float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                c = mix(c, fog.rgb, f);
            }
            finalColor = vec4(c, base.a);
        }
        """;

    private readonly Program _single;
    private readonly Program? _instanced, _instancedUniform;

    public LitShader()
    {
        _single = new Program(Vertex, Fragment);
        Valid = _single.Valid;
        Material = Raylib.LoadMaterialDefault();
        if (Valid) Material.Shader = _single.Shader;
        if (Valid)
        {
            _instanced = Instanced(InstancedVertex, out InstancedMaterial);
            _instancedUniform = Instanced(InstancedUniformVertex, out UniformInstancedMaterial);
            if (_instanced is null || _instancedUniform is null)
            {
                if (_instanced is not null) Raylib.UnloadMaterial(InstancedMaterial);
                if (_instancedUniform is not null) Raylib.UnloadMaterial(UniformInstancedMaterial);
                _instanced = _instancedUniform = null;
            }
        }
        SetFrame(Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f)), new Vector3(0.75f), new Vector3(0.55f, 0.58f, 0.65f),
            new Vector3(0.35f, 0.32f, 0.3f), Vector3.Zero, null, 0f, 1f);
        SetUnlit(false);
        SetEmission(Vector3.Zero);
    }

    private static Program? Instanced(string vertex, out Material material)
    {
        material = default;
        var p = new Program(vertex, Fragment);
        if (!p.Valid)
        {
            Raylib.UnloadShader(p.Shader);
            return null;
        }
        // raylib feeds the instance matrices to the attribute at the model-matrix location.
        p.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(p.Shader, "instanceTransform");
        p.SetTint(Vector4.One);
        material = Raylib.LoadMaterialDefault();
        material.Shader = p.Shader;
        return p;
    }

    public Shader Shader => _single.Shader;

    /// <summary>The material every lit mesh is drawn with; its albedo colour is set per draw.</summary>
    public Material Material;

    /// <summary>The material of instanced draws (colour per instance); valid when <see cref="CanInstance"/>.</summary>
    public Material InstancedMaterial;

    /// <summary>Instanced draws of copies scaled evenly where their normals lean (cheaper normals).</summary>
    public Material UniformInstancedMaterial;

    /// <summary>False when the GL driver rejected the shader; raylib's default shader is used then.</summary>
    public bool Valid { get; }

    /// <summary>True when the instanced program compiled (draws fall back to one call per mesh when not).</summary>
    public bool CanInstance => _instanced is not null;

    /// <summary>The frame's light (direction it travels, colour times intensity), ambient, camera and fog.</summary>
    public void SetFrame(Vector3 direction, Vector3 color, Vector3 sky, Vector3 ground, Vector3 camera, Vector3? fogColor, float fogStart, float fogEnd)
    {
        if (!Valid) return;
        if (!(direction.LengthSquared() > 1e-12f)) direction = -Vector3.UnitY;
        direction = Vector3.Normalize(direction);
        var fog = fogColor is { } f ? new Vector4(f, 1f) : Vector4.Zero;
        var range = new Vector2(fogStart, fogEnd);
        _single.SetFrame(direction, color, sky, ground, camera, fog, range);
        _instanced?.SetFrame(direction, color, sky, ground, camera, fog, range);
        _instancedUniform?.SetFrame(direction, color, sky, ground, camera, fog, range);
    }

    /// <summary>Unlit (plain colour) or lit, for both programs.</summary>
    public void SetUnlit(bool unlit)
    {
        if (!Valid) return;
        _single.SetUnlit(unlit);
        _instanced?.SetUnlit(unlit);
        _instancedUniform?.SetUnlit(unlit);
    }

    public void SetEmission(Vector3 e)
    {
        if (!Valid) return;
        _single.SetEmission(e);
        _instanced?.SetEmission(e);
        _instancedUniform?.SetEmission(e);
    }

    /// <summary>The colour of the next single draws (material colour, alpha included).</summary>
    public void SetColor(Fletch.Engine.Color c)
    {
        if (!Valid)
        {
            Material.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.From(c);
            return;
        }
        _single.SetTint(new Vector4(c.R, c.G, c.B, Math.Clamp(c.A, 0f, 1f)));
    }

    public void Dispose()
    {
        // UnloadMaterial also unloads the material's shader when it is not raylib's default.
        Raylib.UnloadMaterial(Material);
        if (_instanced is not null) Raylib.UnloadMaterial(InstancedMaterial);
        if (_instancedUniform is not null) Raylib.UnloadMaterial(UniformInstancedMaterial);
    }

    /// <summary>One compiled program with its uniform locations; uniforms that did not change are not sent again.</summary>
    private sealed class Program
    {
        private readonly int _tint, _lightDir, _lightColor, _sky, _ground, _unlit, _emission, _cameraPos, _fog, _fogRange;
        private float _currentUnlit = -1f;
        private Vector3 _currentEmission = new(-1f);
        private Vector4 _currentTint = new(-1f);

        public Program(string vertex, string fragment)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            Valid = Raylib.IsShaderValid(Shader);
            _tint = Raylib.GetShaderLocation(Shader, "tint");
            _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
            _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            _sky = Raylib.GetShaderLocation(Shader, "skyColor");
            _ground = Raylib.GetShaderLocation(Shader, "groundColor");
            _unlit = Raylib.GetShaderLocation(Shader, "unlit");
            _emission = Raylib.GetShaderLocation(Shader, "emission");
            _cameraPos = Raylib.GetShaderLocation(Shader, "cameraPos");
            _fog = Raylib.GetShaderLocation(Shader, "fog");
            _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        }

        public readonly Shader Shader;
        public readonly bool Valid;

        public void SetFrame(Vector3 direction, Vector3 color, Vector3 sky, Vector3 ground, Vector3 camera, Vector4 fog, Vector2 range)
        {
            // The light, ambient and fog of a level hold still; mostly only the camera moves.
            var frame = new FrameValues(direction, color, sky, ground, camera, fog, range);
            if (_haveFrame && frame == _currentFrame) return;
            var was = _currentFrame;
            bool all = !_haveFrame;
            _haveFrame = true;
            _currentFrame = frame;
            if (all || direction != was.Direction) Raylib.SetShaderValue(Shader, _lightDir, &direction, ShaderUniformDataType.Vec3);
            if (all || color != was.Color) Raylib.SetShaderValue(Shader, _lightColor, &color, ShaderUniformDataType.Vec3);
            if (all || sky != was.Sky) Raylib.SetShaderValue(Shader, _sky, &sky, ShaderUniformDataType.Vec3);
            if (all || ground != was.Ground) Raylib.SetShaderValue(Shader, _ground, &ground, ShaderUniformDataType.Vec3);
            if (all || camera != was.Camera) Raylib.SetShaderValue(Shader, _cameraPos, &camera, ShaderUniformDataType.Vec3);
            if (all || fog != was.Fog) Raylib.SetShaderValue(Shader, _fog, &fog, ShaderUniformDataType.Vec4);
            if (all || range != was.Range) Raylib.SetShaderValue(Shader, _fogRange, &range, ShaderUniformDataType.Vec2);
        }

        private readonly record struct FrameValues(Vector3 Direction, Vector3 Color, Vector3 Sky, Vector3 Ground, Vector3 Camera, Vector4 Fog, Vector2 Range);

        private FrameValues _currentFrame;
        private bool _haveFrame;

        public void SetUnlit(bool unlit)
        {
            float v = unlit ? 1f : 0f;
            if (v == _currentUnlit) return;
            _currentUnlit = v;
            Raylib.SetShaderValue(Shader, _unlit, &v, ShaderUniformDataType.Float);
        }

        public void SetEmission(Vector3 e)
        {
            if (e == _currentEmission) return;
            _currentEmission = e;
            Raylib.SetShaderValue(Shader, _emission, &e, ShaderUniformDataType.Vec3);
        }

        public void SetTint(Vector4 v)
        {
            if (v == _currentTint) return;
            _currentTint = v;
            Raylib.SetShaderValue(Shader, _tint, &v, ShaderUniformDataType.Vec4);
        }
    }
}
