/*
 * Checks the geometry and draw order that particle renderers produce. Systems built by the
 * fixtures are advanced with Simulate, which gives them particles, and then drawn into a
 * RecordingCanvas whose captured corners are compared with values worked out by hand. The last
 * test draws nothing and inspects the order of the sorted RenderList instead.
 */
using System.Numerics;
using Quorvel.Engine.Internal;
using static Quorvel.Engine.Tests.Particles.ParticleFixtures;
using static Quorvel.Engine.Tests.Rendering.RenderFixtures;

namespace Quorvel.Engine.Tests.Particles;

public class ParticleRendererTests
{
    [Fact]
    public void Particles_are_drawn_as_one_submission_of_camera_facing_quads_of_their_size_and_colour()
    {
        using var host = EngineHost.CreateHeadless();
        var cam = OrthoCamera();
        var texture = Texture();
        var ps = NewSystem(setup: p =>
        {
            // The 5 s lifetime keeps the three particles alive through the 0.1 s simulated, and
            // without speed or shape they stay exactly on the object's origin.
            OneShot(p, burst: 3, lifetime: 5f);
            p.main.startSpeed = 0f;
            p.main.startSize = 0.5f;
            p.main.startColor = new Color(1f, 0f, 0f, 1f);
            p.shape.enabled = false;
        });
        var renderer = ps.GetComponent<ParticleSystemRenderer>()!;
        renderer.sharedMaterial = new Material(Shader.Find("Particles/Additive")) { mainTexture = texture, color = new Color(1, 1, 1, 0.5f) };
        ps.transform.position = new Vector3(1, 2, 0);
        ps.Simulate(0.1f);

        var canvas = new RecordingCanvas();
        renderer.Draw(canvas, cam);
        var (drawnTexture, additive, corners) = Assert.Single(canvas.Quads);
        Assert.Same(texture, drawnTexture);
        Assert.True(additive);
        // Three particles with four corners each.
        Assert.Equal(12, corners.Length);
        // Local space: the object's position carries the particles; the quad lies in the camera's plane.
        Assert.Equal(new Vector3(0.75f, 1.75f, 0), corners[0].Position);
        // Half the size of 0.5 is 0.25, so around (1, 2) the quad runs from (0.75, 1.75) to (1.25,
        // 2.25). Corner 0 is the bottom left and corner 2 the top right, in position and in UV.
        Assert.Equal(new Vector3(1.25f, 2.25f, 0), corners[2].Position);
        Assert.Equal(new Vector2(0, 0), corners[0].UV);
        Assert.Equal(new Vector2(1, 1), corners[2].UV);
        // The particle's colour is multiplied by the material's, so alpha is 1 x 0.5.
        Assert.Equal(new Color(1, 0, 0, 0.5f), corners[0].Color);
    }

    [Theory]
    // tiles x, y, frame -> u0, v0 (bottom left of the tile; frames count from the top left)
    [InlineData(2, 2, 0, 0f, 0.5f)]
    [InlineData(2, 2, 1, 0.5f, 0.5f)]
    [InlineData(2, 2, 2, 0f, 0f)]
    [InlineData(4, 1, 3, 0.75f, 0f)]
    public void Texture_sheet_frames_pick_grid_tiles_row_by_row_from_the_top(int tilesX, int tilesY, int frame, float u0, float v0)
    {
        using var host = EngineHost.CreateHeadless();
        var cam = OrthoCamera();
        var ps = NewSystem(setup: p =>
        {
            OneShot(p, burst: 1, lifetime: 1f);
            p.shape.enabled = false;
            p.textureSheetAnimation.enabled = true;
            p.textureSheetAnimation.numTilesX = tilesX;
            p.textureSheetAnimation.numTilesY = tilesY;
            // The curve value is a fraction of the whole sheet. The extra 0.01 puts it just past
            // the start of the tile, so rounding cannot drop it into the one before: frame 3 of a
            // 4 x 1 sheet gives 0.76, times 4 is 3.04, hence tile 3 and u0 = 0.75.
            p.textureSheetAnimation.frameOverTime = frame / (float)(tilesX * tilesY) + 0.01f;
        });
        ps.Simulate(0.05f);
        var canvas = new RecordingCanvas();
        ps.GetComponent<ParticleSystemRenderer>()!.Draw(canvas, cam);
        var corner = canvas.Quads[0].Corners[0];
        Assert.Equal(u0, corner.UV.X, 4);
        Assert.Equal(v0, corner.UV.Y, 4);
    }

    [Fact]
    public void Sprite_frames_come_from_an_atlas_and_the_system_draws_with_its_texture()
    {
        using var host = EngineHost.CreateHeadless();
        var cam = OrthoCamera();
        var atlas = Texture(64, 32);
        var ps = NewSystem(setup: p =>
        {
            OneShot(p, burst: 1, lifetime: 1f);
            p.shape.enabled = false;
            p.textureSheetAnimation.enabled = true;
            p.textureSheetAnimation.mode = ParticleSystemAnimationMode.Sprites;
            // The two sprites split the 64 x 32 atlas into a left and a right half.
            p.textureSheetAnimation.AddSprite(Sprite.Create(atlas, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f)));
            p.textureSheetAnimation.AddSprite(Sprite.Create(atlas, new Rect(32, 0, 32, 32), new Vector2(0.5f, 0.5f)));
        });
        // The material has a texture other than the atlas, so the check below shows that the
        // sprites' texture takes its place.
        ps.GetComponent<ParticleSystemRenderer>()!.sharedMaterial = new Material(Shader.Find("Particles/Alpha")) { mainTexture = Texture() };
        // At 0.75 of its 1 s life the particle is at 0.75 x 2 = 1.5 sprites, which picks the
        // second one, so u runs from 0.5 to 1.
        ps.Simulate(0.75f);
        var canvas = new RecordingCanvas();
        ps.GetComponent<ParticleSystemRenderer>()!.Draw(canvas, cam);
        var (texture, _, corners) = Assert.Single(canvas.Quads);
        Assert.Same(atlas, texture);
        Assert.Equal(new Vector2(0.5f, 0f), corners[0].UV);
        Assert.Equal(new Vector2(1f, 1f), corners[2].UV);
    }

    [Fact]
    public void At_equal_depth_renderers_of_one_material_are_drawn_next_to_each_other()
    {
        using var host = EngineHost.CreateHeadless();
        var cam = OrthoCamera();
        var a = new Material(Shader.Find("Particles/Additive"));
        var b = new Material(Shader.Find("Particles/Alpha"));
        for (int i = 0; i < 6; i++)
        {
            var ps = NewSystem("fx" + i, setup: p => OneShot(p, burst: 2, lifetime: 5f));
            // Materials alternate in creation order, which would leave six separate runs if the
            // list kept that order. The systems all stand at the origin, so depth cannot separate
            // them.
            ps.GetComponent<ParticleSystemRenderer>()!.sharedMaterial = i % 2 == 0 ? a : b;
            ps.Simulate(0.1f);
        }
        var list = new RenderList();
        list.Build(cam);
        var materials = Enumerable.Range(0, list.SortedCount).Select(i => list.Sorted(i).sharedMaterial).ToArray();
        Assert.Equal(6, materials.Length);
        // Counting the changes between neighbours and adding one gives the number of runs of equal
        // material; two materials must form two runs.
        Assert.Equal(2, materials.Zip(materials.Skip(1)).Count(pair => pair.First != pair.Second) + 1);
    }
}
