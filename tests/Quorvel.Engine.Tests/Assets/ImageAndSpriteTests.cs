/*
 * Checks how PNG images, sprite files and sprite atlases become engine objects. Nearly every test
 * builds on the same 3 x 2 image, so rectangles and pixels can be checked by hand against its byte
 * table. Plain images come first, then sprites cut from them, then atlases, including references
 * that wait until an atlas is supplied. The atlas tests that listen to SpriteAtlasManager
 * unsubscribe in a finally block, since its events are static and outlive a test.
 */
using System.Numerics;
using Quorvel.Engine.Tests.Assets.Support;
using Quorvel.Engine.Tests.Data.Support;
using Quorvel.Engine.Tests.Support;

namespace Quorvel.Engine.Tests.Assets;

public class ImageAndSpriteTests : AssetTestBase
{
    // 3 x 2 pixels, top row first as in the file: red green blue / white black half-transparent grey.
    static readonly byte[] Grid =
    [
        255, 0, 0, 255,    0, 255, 0, 255,    0, 0, 255, 255,
        255, 255, 255, 255,  0, 0, 0, 255,   128, 128, 128, 64,
    ];

    /// <summary>
    /// The test framework creates a new instance for each test case, so each one gets this image in
    /// its own temporary folder.
    /// </summary>
    public ImageAndSpriteTests() => Resource("img/grid.png", TinyPng.Encode(3, 2, Grid));

    /// <summary>
    /// GetPixel counts y from the bottom while the table starts with the top row, so (0, 1) is the
    /// table's first pixel. For (2, 0) the pixel is in the second row, third column: (1 * 3 + 2) *
    /// 4 = byte 20, which starts the half-transparent grey.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 255, 0, 0, 255)]     // top left
    [InlineData(2, 1, 0, 0, 255, 255)]     // top right
    [InlineData(0, 0, 255, 255, 255, 255)] // bottom left
    [InlineData(1, 0, 0, 0, 0, 255)]
    [InlineData(2, 0, 128, 128, 128, 64)]  // bottom right, alpha kept
    public void A_png_decodes_to_the_right_pixel_at_the_right_place(int x, int y, byte r, byte g, byte b, byte a)
    {
        var texture = Resources.Load<Texture2D>("img/grid")!;

        Assert.Equal((3, 2, "grid"), (texture.width, texture.height, texture.name));
        Assert.Equal(Color.FromBytes(r, g, b, a), texture.GetPixel(x, y));
        // The raw array keeps the file's order, top row first; only GetPixel turns the rows round.
        Assert.Equal(Grid, texture.Pixels);
    }

    [Fact]
    public void An_image_that_does_not_decode_loads_nothing_and_names_the_file()
    {
        // Begins like a PNG signature but goes wrong at the fifth byte, so the extension picks the
        // image importer and decoding then fails.
        Resource("img/broken.png", [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3]);
        using var log = new LogCapture();

        Assert.Null(Resources.Load<Texture2D>("img/broken"));
        Assert.True(log.Has("Resources/img/broken.png", LogType.Error));
    }

    [Fact]
    public void A_sprite_file_beside_an_image_cuts_named_sprites_from_it_and_wins_a_request_for_a_sprite()
    {
        // Rectangles are x, y, width, height in pixels, and the texture path is relative to the
        // folder of the sprite file. The file-wide pixelsPerUnit of 32 applies to "left", while
        // "right" overrides it with 64.
        Resource("img/grid.sprite", """
            { "texture": "grid.png", "pixelsPerUnit": 32,
              "sprites": [
                { "name": "left", "rect": [0, 0, 1, 2], "pivot": [0, 1], "border": [1, 0, 0, 0] },
                { "name": "right", "rect": [1, 0, 2, 2], "pixelsPerUnit": 64 } ] }
            """);

        // Both grid.png and grid.sprite can answer this name; the sprite file wins and gives its
        // first listed sprite.
        var left = Resources.Load<Sprite>("img/grid")!;
        var all = Resources.LoadAll<Sprite>("img");

        Assert.Equal("left", left.name);
        Assert.Same(Resources.Load<Texture2D>("img/grid"), left.texture);
        Assert.Equal((new Rect(0, 0, 1, 2), new Vector2(0, 1), 32f, new Vector4(1, 0, 0, 0)), (left.rect, left.pivot, left.pixelsPerUnit, left.border));
        var right = Assert.Single(all, s => s.name == "right");
        // No pivot was given for this sprite, so it falls back to the centre, 0.5 on both axes.
        Assert.Equal((new Rect(1, 0, 2, 2), new Vector2(0.5f), 64f), (right.rect, right.pivot, right.pixelsPerUnit));
        Assert.Contains(all, s => s.name == "grid"); // the image's own whole-image sprite
    }

    [Fact]
    public void A_sprite_whose_rectangle_leaves_its_texture_is_left_out_with_a_log_line()
    {
        // "wide" spans x from 0 to 4 on a texture 3 pixels wide, so it is dropped. "ok" names no
        // rectangle and is still accepted, which shows that one bad entry does not spoil the rest.
        Resource("img/bad.sprite", """{ "texture": "grid.png", "sprites": [ { "name": "wide", "rect": [0, 0, 4, 2] }, { "name": "ok" } ] }""");
        using var log = new LogCapture();

        // LoadAll runs here, inside the log capture, but Where and Select are deferred and run
        // again for each assertion. The texture filter leaves only sprites cut from the grid
        // image.
        var sprites = Resources.LoadAll<Sprite>("img").Where(s => s.texture == Resources.Load<Texture2D>("img/grid")).Select(s => s.name);

        Assert.Contains("ok", sprites);
        Assert.DoesNotContain("wide", sprites);
        Assert.True(log.Has("Resources/img/bad.sprite: sprite 'wide'", LogType.Error));
    }

    [Fact]
    public void An_atlas_file_gives_its_tag_and_sprites_by_name_and_registers_itself()
    {
        // This texture path leaves the atlases folder with "..", and is refused even though its
        // target lies inside the resources folder. The atlas object still loads, with its tag but
        // without sprites.
        Resource("atlases/ui.spriteatlas", """
            { "tag": "ui_common", "texture": "../img/grid.png",
              "sprites": [ { "name": "a", "rect": [0, 0, 1, 1] }, { "name": "b", "rect": [1, 1, 1, 1] } ] }
            """);
        Resource("atlases/ui.png", TinyPng.Encode(3, 2, Grid));
        // No tag is given here, so the atlas takes its file name, "ok", as the tag.
        Resource("atlases/ok.spriteatlas", """{ "texture": "ui.png", "sprites": [ { "name": "a", "rect": [0, 0, 1, 1] }, { "name": "b", "rect": [1, 1, 1, 1] } ] }""");
        var registered = new List<string>();
        void OnRegistered(SpriteAtlas a) => registered.Add(a.tag);
        SpriteAtlasManager.atlasRegistered += OnRegistered;
        try
        {
            using var log = new LogCapture();
            var climbing = Resources.Load<SpriteAtlas>("atlases/ui")!;
            var atlas = Resources.Load<SpriteAtlas>("atlases/ok")!;

            Assert.Equal(0, climbing.spriteCount);
            Assert.True(log.Has("not a usable relative path"));
            Assert.Equal(("ok", 2), (atlas.tag, atlas.spriteCount));
            Assert.Equal(new Rect(1, 1, 1, 1), atlas.GetSprite("b")!.rect);
            // Repeated lookups must give one object, otherwise references to the same atlas sprite
            // would not compare as equal by identity.
            Assert.Same(atlas.GetSprite("b"), atlas.GetSprite("b"));
            Assert.Null(atlas.GetSprite("c"));
            var buffer = new Sprite[1];
            // The return value is the number of sprites in the atlas, not the number copied: 2
            // here, although the buffer has room for only the first.
            Assert.Equal(2, atlas.GetSprites(buffer));
            Assert.Equal("a", buffer[0].name);
            // Tags arrive in load order, and the atlas left without sprites is announced as well.
            Assert.Equal(["ui_common", "ok"], registered);
        }
        finally
        {
            SpriteAtlasManager.atlasRegistered -= OnRegistered;
        }
    }

    [Fact]
    public void Data_referring_to_a_sprite_of_an_atlas_not_loaded_asks_for_the_atlas_once_and_binds_when_it_arrives()
    {
        Resource("atlases/icons.png", TinyPng.Encode(3, 2, Grid));
        Resource("atlases/icons.spriteatlas", """{ "tag": "icons", "texture": "icons.png", "sprites": [ { "name": "coin", "rect": [0, 0, 1, 1] }, { "name": "gem", "rect": [1, 0, 1, 1] } ] }""");
        var requests = new List<(string Tag, Action<SpriteAtlas> Callback)>();
        void OnRequested(string tag, Action<SpriteAtlas> callback) => requests.Add((tag, callback));
        SpriteAtlasManager.atlasRequested += OnRequested;
        try
        {
            // Four references, one to a single sprite, two in an array and one to the atlas
            // itself, share one tag. Building must leave them empty and raise a single request
            // rather than four.
            var holder = SceneData.Build("""
                { "objects": [ { "name": "H", "components": [ { "type": "SpriteHolder", "fields": {
                    "icon": { "atlas": "icons", "name": "coin" },
                    "frames": [ { "atlas": "icons", "name": "gem" }, { "atlas": "icons", "name": "coin" } ],
                    "atlas": { "atlas": "icons" } } } ] } ] }
                """, "holder.scene")[0].GetComponent<SpriteHolder>()!;

            Assert.Null(holder.icon);
            Assert.Equal([null, null], holder.frames);
            var request = Assert.Single(requests);
            Assert.Equal("icons", request.Tag);

            // Nothing was bound up to here. Once the callback has been given the atlas, the
            // component built earlier has its fields filled in place, and the array keeps its
            // order: gem, then coin.
            request.Callback(Resources.Load<SpriteAtlas>("atlases/icons")!);

            var atlas = Resources.Load<SpriteAtlas>("atlases/icons")!;
            Assert.Same(atlas.GetSprite("coin"), holder.icon);
            Assert.Equal([atlas.GetSprite("gem"), atlas.GetSprite("coin")], holder.frames);
            Assert.Same(atlas, holder.atlas);

            // Once known, the tag binds at once without another request.
            var second = SceneData.Build("""{ "objects": [ { "name": "H2", "components": [ { "type": "SpriteHolder", "fields": { "icon": { "atlas": "icons", "name": "gem" } } } ] } ] }""", "h2.scene")[0];
            Assert.Same(atlas.GetSprite("gem"), second.GetComponent<SpriteHolder>()!.icon);
            Assert.Single(requests);
        }
        finally
        {
            SpriteAtlasManager.atlasRequested -= OnRequested;
        }
    }

    [Fact]
    public void An_atlas_sprite_written_to_data_is_referred_to_by_the_atlas_path_and_its_name()
    {
        Resource("atlases/icons.png", TinyPng.Encode(3, 2, Grid));
        Resource("atlases/icons.spriteatlas", """{ "texture": "icons.png", "sprites": [ { "name": "coin", "rect": [0, 0, 1, 1] } ] }""");
        var coin = Resources.Load<SpriteAtlas>("atlases/icons")!.GetSprite("coin")!;
        var holder = new GameObject("H").AddComponent<SpriteHolder>();
        holder.icon = coin;

        var json = SceneData.Write([holder.gameObject]);
        var loaded = SceneData.Build(json)[0].GetComponent<SpriteHolder>()!;

        // The atlas file has no tag, and the written reference uses its resource path instead. The
        // check matches exact text, including the space after the colon, so a change in JSON
        // formatting breaks it.
        Assert.Contains("\"asset\": \"atlases/icons.spriteatlas\"", json);
        // Identity holds because the path leads back to the atlas already loaded, which hands out
        // its existing sprite.
        Assert.Same(coin, loaded.icon);
    }
}
