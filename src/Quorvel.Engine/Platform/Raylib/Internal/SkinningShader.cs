using Raylib_cs;
using RlShader = Raylib_cs.Shader;

namespace Quorvel.Engine.Internal;

/// <summary>
/// The GLSL program of skinned meshes: each vertex placed by the weighted sum of up to four of its bones' skin
/// matrices (or, in the variant for positions skinned on the CPU, by one matrix), then unlit like the rest of the
/// world (texture times vertex colour times the material's colour).
/// </summary>
internal sealed unsafe class SkinningShader : IDisposable
{
    /// <summary>Bones a mesh may have for the GPU; the shader's last matrix is the unskinned one.</summary>
    public const int MaxBones = 63;

    /// <summary>Weights are stored scaled to sum to this, so a whole weight stays a fraction below one.</summary>
    public const float WeightScale = 0.999f;

    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        in vec4 vertexBones;
        uniform mat4 boneMatrices[64];
        uniform vec4 uvTransform;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            // Each bone's matrix already carries the model, view and projection: blending the projected
            // positions is the same as projecting the blended one, and saves a matrix per vertex.
            vec4 p = vec4(vertexPosition, 1.0);
            // Each influence is one number: the bone index, and the weight as the fraction.
            vec4 ids = floor(vertexBones);
            vec4 w = vertexBones - ids;
            float total = dot(w, vec4(1.0));
            vec4 blended = w.x * (boneMatrices[int(ids.x)] * p);
            // Most vertices follow one or two bones: the rest of the sum is skipped for them.
            if (w.y > 0.0)
            {
                blended += w.y * (boneMatrices[int(ids.y)] * p);
                if (w.z > 0.0)
                    blended += w.z * (boneMatrices[int(ids.z)] * p) + w.w * (boneMatrices[int(ids.w)] * p);
            }
            // Dividing by the sum takes the scaling out of the weights. A vertex with none has its rest place,
            // carried in the spare last entry.
            gl_Position = total > 0.0001 ? blended / total : boneMatrices[63] * p;
            vec2 uv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragTexCoord = vec2(uv.x, 1.0 - uv.y);
            fragColor = vertexColor;
        }
        """;

    // For positions skinned on the CPU: the last matrix places them, nothing else of the bones is read.
    const string PlacedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 boneMatrices[64];
        uniform vec4 uvTransform;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            gl_Position = boneMatrices[63] * vec4(vertexPosition, 1.0);
            vec2 uv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragTexCoord = vec2(uv.x, 1.0 - uv.y);
            fragColor = vertexColor;
        }
        """;

    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
        }
        """;

    readonly RlShader _shader;

    /// <param name="bonesOnGpu">Skin in the vertex stage; otherwise positions arrive skinned and are only placed.</param>
    public SkinningShader(bool bonesOnGpu)
    {
        BonesOnGpu = bonesOnGpu;
        _shader = Raylib.LoadShaderFromMemory(bonesOnGpu ? Vertex : PlacedVertex, Fragment);
        // A program that does not compile comes back as the default one: then the CPU skins instead.
        Ready = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
        if (!Ready)
        {
            Log.Warning("The GPU skinning shader did not compile; skinned meshes are skinned on the CPU.");
            return;
        }
        BoneMatrices = Uniform("boneMatrices");
        UvTransform = Uniform("uvTransform");
        Tint = Uniform("colDiffuse");
        Texture = Uniform("texture0");
        Position = Attribute("vertexPosition");
        TexCoord = Attribute("vertexTexCoord");
        Color = Attribute("vertexColor");
        Bones = Attribute("vertexBones");
        Ready = BoneMatrices >= 0 && Position >= 0 && (Bones >= 0 || !bonesOnGpu);
    }

    public bool Ready { get; }
    public bool BonesOnGpu { get; }
    public uint Id => _shader.Id;
    public int BoneMatrices { get; }
    public int UvTransform { get; }
    public int Tint { get; }
    public int Texture { get; }
    public int Position { get; }
    public int TexCoord { get; }
    public int Color { get; }
    public int Bones { get; }

    int Uniform(string name) => Raylib.GetShaderLocation(_shader, name);

    int Attribute(string name) => Raylib.GetShaderLocationAttrib(_shader, name);

    public void Dispose()
    {
        if (_shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault())
            Rlgl.UnloadShaderProgram(_shader.Id);
    }
}
