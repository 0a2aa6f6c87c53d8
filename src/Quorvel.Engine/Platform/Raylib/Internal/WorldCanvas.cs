/*
 * Turns meshes, loose triangles, quads and text into batched GL geometry, delegating skinned
 * meshes to GpuSkinning and glyphs to TextPainter. Begin must supply the camera first, because
 * skinned meshes and text draw nothing without one. Each draw selects its blend mode before adding
 * geometry, and the mode in force is remembered between calls so that only a real change flushes
 * the batch. Clipping and model matrices are set up and undone within a single draw.
 */
using System.Numerics;
using Raylib_cs;

namespace Quorvel.Engine.Internal;

/// <summary>Draws renderers' geometry for one camera through the GL batch.</summary>
internal sealed unsafe class WorldCanvas(DrawBatch batch, GpuTextures textures, TextPainter text) : IWorldCanvas, IDisposable
{
    Camera? _camera;
    bool _additive;
    /// <summary>
    /// Created by the first skinned draw that has a camera, so EndFrame and Dispose have nothing to
    /// do before then.
    /// </summary>
    GpuSkinning? _skinning;

    public void Begin(Camera camera) => _camera = camera;

    /// <summary>Call after the camera's last draw: leaves the GL layer blending normally for what follows.</summary>
    public void End() => UseBlend(additive: false);

    public bool DrawSkinnedMesh(Mesh mesh, int subMesh, Material? material, ReadOnlySpan<Matrix4x4> skin, in Matrix4x4 localToWorld)
    {
        if (_camera is null)
            return false;
        UseBlend(additive: false);
        _skinning ??= new GpuSkinning(batch, textures);
        // Matrices here act on row vectors, so the view comes first and the projection second;
        // swapping them would give wrong clip positions.
        return _skinning.Draw(mesh, subMesh, material, skin, localToWorld, _camera.worldToCameraMatrix * _camera.projectionMatrix);
    }

    public void EndFrame() => _skinning?.EndFrame();

    public void Dispose() => _skinning?.Dispose();

    public void DrawMesh(Mesh mesh, int subMesh, Material? material, in Matrix4x4 localToWorld)
    {
        var indices = mesh.GetTriangles(subMesh);
        var positions = mesh.vertices;
        if (indices.Length < 3 || positions.Length == 0)
            return;
        var uvs = mesh.uv;
        var colors = mesh.colors;
        // UVs and colours count only when there is exactly one per vertex. Otherwise a textured
        // mesh samples UV zero everywhere, and the material's tint is used alone.
        bool hasUv = uvs.Length == positions.Length, hasColor = colors.Length == positions.Length;
        UseBlend(additive: false);
        var tint = material?.color ?? Color.white;
        var texture = material?.mainTexture;
        Vector2 plainUv = default, uvScale = Vector2.One, uvOffset = Vector2.Zero;
        if (texture is not null)
        {
            batch.UseTexture(textures.Get(texture));
            uvScale = material!.mainTextureScale;
            uvOffset = material.mainTextureOffset;
        }
        else
        {
            plainUv = batch.UsePlainColour();
        }

        // Clipping starts before any of this mesh is batched, because BeginClip flushes what is
        // pending and that earlier geometry must not be cut.
        bool clipped = BeginClip(material);
        PushModel(localToWorld);
        // Tiling and offset apply before the conversion to GL coordinates: a u of 0.5 with scale 2
        // and offset 0.25 becomes 1.25.
        Vector2 Uv(int v) => texture is null ? plainUv : hasUv ? ToGl(uvs[v] * uvScale + uvOffset) : Vector2.Zero;
        Color Tint(int v) => hasColor ? tint * colors[v] : tint;
        // Leftover indices that do not complete a triangle are ignored, so 7 indices draw two
        // triangles.
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            batch.Triangle(positions[a], Uv(a), Tint(a), positions[b], Uv(b), Tint(b), positions[c], Uv(c), Tint(c));
        }
        Rlgl.PopMatrix();
        if (clipped)
        {
            // The clipped triangles have to be drawn while the scissor test is still on; disabling
            // it first would let them through uncut.
            batch.Flush();
            Rlgl.DisableScissorTest();
        }
    }

    /// <summary>A mesh whose material asks for UI rectangle clipping is cut to that rectangle on the screen.</summary>
    bool BeginClip(Material? material)
    {
        // A true result obliges the caller to flush and then disable the scissor test after
        // drawing.
        if (material is null || !material.IsKeywordEnabled(UI.RectMask2D.ClipRectKeyword))
            return false;
        var r = material.GetVector("_ClipRect");
        batch.Flush();
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        Rlgl.EnableScissorTest();
        // X and Y hold the low corner and Z and W the high one. Rounding outwards keeps partly
        // covered pixels: 10.4 to 50.2 starts at 10 and is 41 wide. An inverted rectangle gets
        // size 0 instead of a negative one.
        Rlgl.Scissor(x0, y0, Math.Max(0, (int)MathF.Ceiling(r.Z) - x0), Math.Max(0, (int)MathF.Ceiling(r.W) - y0));
        return true;
    }

    public void DrawTriangles(Texture2D? texture, ReadOnlySpan<Vertex3D> vertices)
    {
        UseBlend(additive: false);
        Vector2 plainUv = default;
        if (texture is not null)
            batch.UseTexture(textures.Get(texture));
        else
            plainUv = batch.UsePlainColour();
        // Vertices are not indexed: every three in a row form a triangle, and an incomplete last
        // group is dropped.
        for (int i = 0; i + 2 < vertices.Length; i += 3)
        {
            ref readonly var a = ref vertices[i];
            ref readonly var b = ref vertices[i + 1];
            ref readonly var c = ref vertices[i + 2];
            if (texture is null)
                batch.Triangle(a.Position, plainUv, a.Color, b.Position, plainUv, b.Color, c.Position, plainUv, c.Color);
            else
                batch.Triangle(a.Position, ToGl(a.UV), a.Color, b.Position, ToGl(b.UV), b.Color, c.Position, ToGl(c.UV), c.Color);
        }
    }

    public void DrawQuads(Texture2D? texture, bool additive, ReadOnlySpan<Vertex3D> corners)
    {
        UseBlend(additive);
        if (texture is not null)
        {
            batch.UseTexture(textures.Get(texture));
            batch.Quads(corners, plainUv: null);
        }
        else
            batch.Quads(corners, batch.UsePlainColour());
    }

    // Switching blending draws what is batched, so systems that blend alike are best drawn next to each other.
    void UseBlend(bool additive)
    {
        if (_additive == additive)
            return;
        // Pending geometry was batched for the old mode, so it must be drawn before the mode
        // changes.
        batch.Flush();
        Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
        _additive = additive;
    }

    public void DrawText(Font font, string line, float fontSize, Color color, in Matrix4x4 planeToWorld)
    {
        if (_camera is null)
            return;
        UseBlend(additive: false);
        // The raster size affects only glyph sharpness; the size in the plane still comes from
        // fontSize.
        int raster = RasterSize(fontSize, planeToWorld, _camera);
        PushModel(planeToWorld);
        text.DrawLine(font, line, fontSize, raster, color, Vector2.Zero, snap: false);
        Rlgl.PopMatrix();
    }

    /// <summary>
    /// The glyph size to rasterise: what the text measures on screen, rounded up to a step of 4 pixels so a moving
    /// or scaling label reuses a few sizes instead of filling the atlas with every one.
    /// </summary>
    static int RasterSize(float fontSize, in Matrix4x4 planeToWorld, Camera camera)
    {
        var origin = Vector3.Transform(Vector3.Zero, planeToWorld);
        var up = Vector3.Transform(new Vector3(0f, fontSize, 0f), planeToWorld);
        var a = camera.WorldToScreenPoint(origin);
        var b = camera.WorldToScreenPoint(up);
        // Projects a segment one font size tall, from the plane's origin along its up axis, and
        // takes its length on screen.
        float pixels = new Vector2(b.X - a.X, b.Y - a.Y).Length();
        // A degenerate projection can yield NaN or infinity, which would make the integer cast
        // below meaningless.
        if (!float.IsFinite(pixels))
            pixels = fontSize;
        int stepped = (int)MathF.Ceiling(pixels / 4f) * 4;
        // 33.2 pixels becomes 36, 3 pixels is raised to 8, and 600 is held at 256.
        return Math.Clamp(stepped, 8, 256);
    }

    static void PushModel(in Matrix4x4 model)
    {
        Rlgl.PushMatrix();
        // Discards the model matrix in effect, so the given one applies alone and does not combine
        // with it. Each caller must pop the matrix after drawing.
        Rlgl.LoadIdentity();
        // System.Numerics keeps rows of a row-vector matrix, which is the column order the GL layer reads.
        var m = model;
        // Taking the address needs the local copy, since an in parameter would have to be pinned
        // first.
        Rlgl.MultMatrixf((float*)&m);
    }

    static Vector2 ToGl(Vector2 uv) => DrawBatch.ToGl(uv);
}
