/*
 * Checks screen captures, PNG encoding and gallery saves without a graphics device. The headless
 * backend yields black frames and counts what it draws, while PatternBackend writes the column and
 * row into its pixels, so a cropped read can be checked against its source. Gallery tests write to
 * a temporary folder that reaches the gallery through the device profile's data path. The capture
 * and the gallery belong to the current host, so a host is created before either is used.
 */
using System.Collections;
using Quorvel.Engine;
using Quorvel.Engine.Internal;

namespace Quorvel.Engine.Tests.Rendering;

/// <summary>Reading the drawn frame back, and the simulated phone's photo gallery.</summary>
public sealed class ScreenCaptureTests : IDisposable
{
    /// <summary>
    /// A new folder per test, since xUnit creates the class anew for each one. Files saved by one
    /// test cannot be seen by another.
    /// </summary>
    readonly string _data = Directory.CreateTempSubdirectory("quorvel-capture-").FullName;

    /// <summary>
    /// Deletes recursively because saves leave nested album folders. The tests' hosts are already
    /// closed by then.
    /// </summary>
    public void Dispose() => Directory.Delete(_data, true);

    /// <summary>
    /// An empty component, needed only because a coroutine has to be started on one.
    /// </summary>
    sealed class Runner : Behaviour;

    /// <summary>A backend whose frame (4 wide, 3 high) has red = column and green = row from the top.</summary>
    sealed class PatternBackend : IPlatformBackend
    {
        public (int Width, int Height) Open(DeviceProfile device, string title) => (4, 3);
        public bool CloseRequested => false;
        public (int Width, int Height) ScreenSize => (4, 3);
        public RawInput PollInput() => new ScriptedInput();
        public void Render() { }
        public void Present() { }
        public bool SaveScreenshot(string path) => false;
        public void Dispose() { }

        public Texture2D? CaptureFrame()
        {
            var frame = new Texture2D(4, 3);
            for (int i = 0; i < 12; i++)
            {
                // Four bytes per pixel, row by row from the top. Pixel 6, for example, starts at
                // byte 24 and gets red 6 % 4 = 2 and green 6 / 4 = 1.
                frame.Pixels[i * 4] = (byte)(i % 4);
                frame.Pixels[i * 4 + 1] = (byte)(i / 4);
                frame.Pixels[i * 4 + 3] = 255;
            }
            return frame;
        }
    }

    EngineHost Headless() => EngineHost.CreateHeadless(new DeviceProfile { ScreenWidth = 40, ScreenHeight = 30, PersistentDataPath = _data });

    [Fact]
    public void After_the_frame_is_drawn_each_capture_is_a_new_screen_sized_opaque_black_texture_on_the_headless_host()
    {
        using var host = Headless();
        var camera = new GameObject("camera").AddComponent<Camera>();
        var shots = new List<(string Kind, int FramesDrawn, Texture2D? Texture)>();
        var backend = (HeadlessBackend)host.Backend;
        IEnumerator Capture()
        {
            // Without this wait the captures would run before the frame is drawn, and the recorded
            // frame count would not be 1.
            yield return WaitForEndOfFrame.Instance;
            shots.Add(("frame", backend.FramesRendered, ScreenCapture.CaptureScreenshotAsTexture()));
            shots.Add(("screen", backend.FramesRendered, ScreenCapture.ReadScreenPixels()));
            shots.Add(("camera", backend.FramesRendered, ScreenCapture.RenderCamera(camera)));
        }
        new GameObject("runner").AddComponent<Runner>().StartCoroutine(Capture());
        // One step has to start the drawing and resume the coroutine after it, so all three
        // captures fall within the same frame.
        host.Step();

        Assert.Equal(["frame", "screen", "camera"], shots.Select(s => s.Kind));
        Assert.All(shots, s =>
        {
            Assert.Equal(1, s.FramesDrawn);
            Assert.NotNull(s.Texture);
            Assert.Equal((40, 30), (s.Texture!.width, s.Texture.height));
            // Chunks of four bytes are single pixels: no colour and full alpha.
            Assert.All(s.Texture.Pixels.Chunk(4), p => Assert.Equal([0, 0, 0, 255], p));
        });
        // Three distinct objects, so a capture does not reuse the texture of the one before.
        Assert.Equal(3, shots.Select(s => s.Texture).Distinct().Count());
        // Only RenderCamera draws offscreen. The other two captures read the frame already drawn.
        Assert.Equal([camera], backend.CamerasRenderedOffscreen);
    }

    [Fact]
    public void A_destroyed_camera_renders_nothing()
    {
        using var host = Headless();
        var camera = new GameObject("camera").AddComponent<Camera>();
        EngineObject.Destroy(camera.gameObject);
        // Lets the destruction take effect. The C# reference is still there afterwards, but
        // rendering it gives null and does not reach the backend.
        host.Step();
        Assert.Null(ScreenCapture.RenderCamera(camera));
        Assert.Empty(((HeadlessBackend)host.Backend).CamerasRenderedOffscreen);
    }

    [Theory]
    [InlineData(0, 0, 4, 3, 4, 3, 0, 0)]     // the whole frame; its top row is row 0
    [InlineData(1, 0, 2, 1, 2, 1, 1, 2)]     // the bottom row is the frame's last row
    [InlineData(2, 2, 5, 5, 2, 1, 2, 0)]     // cut off at the screen's top right
    [InlineData(-3, -3, 4, 4, 1, 1, 0, 2)]   // cut off at the bottom left
    public void Reading_a_rectangle_counts_from_the_bottom_left_and_keeps_to_the_screen(float x, float y, float w, float h, int expectedW, int expectedH, int firstColumn, int firstRow)
    {
        using var host = new EngineHost(new PatternBackend(), clock: new ManualClock());
        // The rectangle's y counts up from the bottom while texture rows count down from the top.
        // A rectangle at y = 0 with height 1 therefore reads frame row 3 - 0 - 1 = 2. In the last
        // case x runs from -3 to 1, and only column 0 is left after the cut.
        var texture = ScreenCapture.ReadPixels(new Rect(x, y, w, h));
        Assert.NotNull(texture);
        Assert.Equal((expectedW, expectedH), (texture!.width, texture.height));
        // Top-left pixel of the result, then every pixel against its place in the frame.
        Assert.Equal(firstColumn, texture.Pixels[0]);
        Assert.Equal(firstRow, texture.Pixels[1]);
        for (int i = 0; i < expectedW * expectedH; i++)
        {
            Assert.Equal(firstColumn + i % expectedW, texture.Pixels[i * 4]);
            Assert.Equal(firstRow + i / expectedW, texture.Pixels[i * 4 + 1]);
        }
    }

    [Fact]
    public void A_rectangle_off_the_screen_reads_nothing()
    {
        using var host = new EngineHost(new PatternBackend(), clock: new ManualClock());
        // The screen is 4 wide, so nothing remains of a rectangle starting at x = 10. The result
        // is null, not an empty texture.
        Assert.Null(ScreenCapture.ReadPixels(new Rect(10, 0, 5, 5)));
    }

    [Fact]
    public void A_texture_encodes_as_a_png_that_decodes_to_the_same_pixels()
    {
        var texture = new Texture2D(3, 2);
        // The 24 bytes run from 0 to 253 in steps of 11 and are all different, alpha included, so
        // swapped channels, flipped rows or a lost alpha would show.
        for (int i = 0; i < texture.Pixels.Length; i++)
            texture.Pixels[i] = (byte)(i * 11 % 256);
        var png = ScreenCapture.EncodeToPng(texture);
        var decoded = ImageDecoder.Decode(png, ".png", out var error);
        Assert.Null(error);
        Assert.Equal((3, 2), (decoded!.Value.Width, decoded.Value.Height));
        Assert.Equal(texture.Pixels, decoded.Value.Rgba);
    }

    [Fact]
    public void The_gallery_keeps_images_by_album_and_name_under_the_data_folder_and_records_each_save()
    {
        using var host = Headless();
        var gallery = PhotoGallery.Current;
        Assert.Equal(GallerySaveResult.Saved, gallery.SaveImage([1, 2, 3], "vrk", "a.png"));
        Assert.Equal(GallerySaveResult.Saved, gallery.SaveImage([4, 5], "vrk", "a.png"));

        // The second save replaces the first one's file, while the request log below keeps both,
        // with their sizes of 3 and 2 bytes.
        Assert.Equal([4, 5], File.ReadAllBytes(Path.Combine(_data, "gallery", "vrk", "a.png")));
        Assert.Equal(Path.Combine(_data, "gallery", "vrk", "a.png"), gallery.PathOf("vrk", "a.png"));
        Assert.Equal(
            [new GallerySaveRequest("vrk", "a.png", 3, GallerySaveResult.Saved), new GallerySaveRequest("vrk", "a.png", 2, GallerySaveResult.Saved)],
            gallery.Requests);
    }

    [Fact]
    public void A_refused_permission_saves_nothing_and_the_next_run_starts_with_a_fresh_gallery()
    {
        using (var host = Headless())
        {
            // The permission is set on the current gallery and lasts only as long as it does. A
            // refused save is still recorded.
            PhotoGallery.Current.Permission = GalleryPermission.Denied;
            Assert.Equal(GallerySaveResult.PermissionDenied, PhotoGallery.Current.SaveImage([1], "vrk", "a.png"));
            Assert.Equal([new GallerySaveRequest("vrk", "a.png", 1, GallerySaveResult.PermissionDenied)], PhotoGallery.Current.Requests);
        }
        // A refusal must come before the folder is created, not just before the file is written.
        Assert.False(Directory.Exists(Path.Combine(_data, "gallery")));

        // Uses the same data folder as the run before, so the granted permission and empty log
        // come from a new gallery and not from a new place on disk.
        using var next = Headless();
        Assert.Equal(GalleryPermission.Granted, PhotoGallery.Current.Permission);
        Assert.Empty(PhotoGallery.Current.Requests);
    }

    /// <summary>
    /// The rows try parent folders, both kinds of slash, an empty name, a colon and a full path.
    /// The album is held to the same rule as the file name.
    /// </summary>
    [Theory]
    [InlineData("vrk", "../up.png")]
    [InlineData("vrk", "..")]
    [InlineData("vrk", "sub/a.png")]
    [InlineData("vrk", "..\\up.png")]
    [InlineData("vrk", "")]
    [InlineData("vrk", "c:a.png")]
    [InlineData("..", "a.png")]
    [InlineData("a/../..", "a.png")]
    [InlineData(".", "a.png")]
    [InlineData("vrk", "{data}/outside.png")]
    public void A_name_that_is_not_a_plain_name_is_refused_and_nothing_is_written(string album, string fileName)
    {
        using var host = Headless();
        // Attribute arguments must be constants, so the temporary folder is filled in here. The
        // result is a rooted path, and Path.Combine would drop the gallery folder in front of one.
        fileName = fileName.Replace("{data}", _data);
        Assert.Null(PhotoGallery.Current.PathOf(album, fileName));
        Assert.Equal(GallerySaveResult.InvalidName, PhotoGallery.Current.SaveImage([1], album, fileName));
        // PathOf leaves no record. The one entry comes from the save, which is logged even though
        // it was refused.
        Assert.Equal(GallerySaveResult.InvalidName, Assert.Single(PhotoGallery.Current.Requests).Result);
        // Looks for folders as well as files, so an album folder made before the refusal would
        // fail the test.
        Assert.Empty(Directory.EnumerateFileSystemEntries(_data, "*", SearchOption.AllDirectories));
    }
}
