/*
 * Each of three screenshot forms runs on a 64 by 48 headless screen, either started directly or
 * handed over as a routine to CoroutineHelper. Shoot picks the form and records every callback in
 * _calls, together with the number of frames drawn by then. The tests step the host to let the
 * routines proceed, then compare the callbacks with the log, the gallery's requests and the files
 * on disk.
 */
using System.Buffers.Binary;
using Quorvel.Client;
using Quorvel.Engine;

namespace Quorvel.Client.Tests.Assets;

/// <summary>The screenshot routines on the headless host, saving into the simulated phone's photo gallery.</summary>
public sealed class ScreenshotTests : AssetsTest
{
    /// <summary>
    /// Both texts are compared with whole log lines, so they include the "debug: " prefix that the
    /// test environment's log puts before the message.
    /// </summary>
    const string Saved = "debug: 保存至相册成功";
    const string NotSaved = "debug: 保存至相册失败";

    readonly EngineHost _host;
    readonly Camera _camera;
    readonly List<(bool Success, Texture2D? Texture, int FramesDrawn)> _calls = [];

    public ScreenshotTests()
    {
        _host = EngineHost.CreateHeadless(new DeviceProfile { ScreenWidth = 64, ScreenHeight = 48, PersistentDataPath = Env.Persistent });
        // The coroutine runner is static, so one left by an earlier host is dropped before this
        // host runs any routine.
        CoroutineHelper.Destroy();
        _camera = new GameObject("camera").AddComponent<Camera>();
    }

    public override void Dispose()
    {
        // The runner goes before the host it runs on, and the base class cleans up last.
        CoroutineHelper.Destroy();
        _host.Dispose();
        base.Dispose();
    }

    HeadlessBackend Backend => (HeadlessBackend)_host.Backend;

    /// <summary>
    /// The simulated gallery keeps an album as a folder of that name below the persistent data
    /// path.
    /// </summary>
    string Album => Path.Combine(Env.Persistent, "gallery", "vrk");

    public static TheoryData<string> Forms => new() { "ScreenCapture", "ReadPixels", "ReadPixelsWithCamera" };

    /// <summary>Starts the form, or (with <paramref name="unstarted"/>) runs its unstarted routine through the runner.</summary>
    void Shoot(string form, string fileName, bool unstarted = false)
    {
        // The frame count is taken inside the callback, since reading it after stepping would not
        // tell in which frame the call came.
        Action<bool, Texture2D?> callback = (success, texture) => _calls.Add((success, texture, Backend.FramesRendered));
        if (unstarted)
        {
            var routine = form switch
            {
                "ScreenCapture" => GHelper.DoScreenShot_ScreenCapture(fileName, callback),
                "ReadPixels" => GHelper.DoScreenShot_ReadPixels(fileName, callback),
                _ => GHelper.DoScreenShot_ReadPixelsWithCamera(_camera, fileName, callback),
            };
            // Nothing happens until the routine is run.
            _host.Step();
            Assert.Empty(_calls);
            CoroutineHelper.Run(routine);
            return;
        }
        switch (form)
        {
            case "ScreenCapture": GHelper.ScreenShot_ScreenCapture(fileName, callback); break;
            case "ReadPixels": GHelper.ScreenShot_ReadPixels(fileName, callback); break;
            default: GHelper.ScreenShot_ReadPixelsWithCamera(_camera, fileName, callback); break;
        }
    }

    [Theory]
    [MemberData(nameof(Forms))]
    public void Without_a_file_name_each_form_calls_back_once_the_frame_is_drawn_with_a_screen_sized_texture(string form)
    {
        int before = Backend.FramesRendered;
        Shoot(form, "");
        Assert.Empty(_calls);
        // One frame is enough for the callback; the second would expose a repeated one.
        _host.Step(2);

        var (success, texture, framesDrawn) = Assert.Single(_calls);
        Assert.False(success);
        // The callback saw exactly one more drawn frame than before the shot, so it ran after the
        // first frame was drawn and before the second.
        Assert.Equal(before + 1, framesDrawn);
        Assert.Equal((64, 48), (texture!.width, texture.height));
        // Only the camera form renders its camera again, away from the screen; the other two take
        // what the frame already shows.
        Assert.Equal(form == "ReadPixelsWithCamera" ? [_camera] : [], Backend.CamerasRenderedOffscreen);
        Assert.DoesNotContain(Env.Log, l => l is Saved or NotSaved);
        // An empty name means no save is tried, so success is false although nothing failed, and
        // neither message is logged.
        Assert.Empty(PhotoGallery.Current.Requests);
    }

    [Theory]
    [MemberData(nameof(Forms))]
    public void With_a_file_name_each_form_saves_a_png_to_the_vrk_album_and_logs_the_success(string form)
    {
        Shoot(form, "shot.png", unstarted: true);
        _host.Step();

        var (success, texture, _) = Assert.Single(_calls);
        Assert.True(success);
        Assert.Equal((64, 48), (texture!.width, texture.height));
        var png = File.ReadAllBytes(Path.Combine(Album, "shot.png"));
        // These eight bytes are the fixed signature of every PNG file.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A], png[..8]);
        // After the 8-byte signature come the header chunk's 4-byte length and 4-byte type, so the
        // width starts at 16 and the height at 20, both big-endian.
        Assert.Equal((64u, 48u), (BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(20))));
        Assert.Equal(new GallerySaveRequest("vrk", "shot.png", png.Length, GallerySaveResult.Saved), Assert.Single(PhotoGallery.Current.Requests));
        Assert.Equal(Saved, Assert.Single(Env.Log, l => l is Saved or NotSaved));
    }

    [Fact]
    public void When_the_gallery_permission_is_refused_the_failure_is_logged_and_the_texture_still_comes_back()
    {
        PhotoGallery.Current.Permission = GalleryPermission.Denied;
        // The frame count plays no part in this test, so 0 fills its place.
        GHelper.ScreenShot_ScreenCapture("shot.png", (success, texture) => _calls.Add((success, texture, 0)));
        _host.Step();

        var (success, texture, _) = Assert.Single(_calls);
        Assert.False(success);
        Assert.NotNull(texture);
        Assert.Equal(GallerySaveResult.PermissionDenied, Assert.Single(PhotoGallery.Current.Requests).Result);
        Assert.Equal(NotSaved, Assert.Single(Env.Log, l => l is Saved or NotSaved));
        // A refusal comes before any writing: not even the album folder is created.
        Assert.False(Directory.Exists(Album));
    }

    [Theory]
    [InlineData("../outside.png")]
    [InlineData("../../persistent-escape.png")]
    [InlineData("sub/shot.png")]
    [InlineData("..")]
    public void An_unsafe_file_name_is_refused_without_writing_anything(string fileName)
    {
        GHelper.ScreenShot_ReadPixels(fileName, (success, texture) => _calls.Add((success, texture, 0)));
        _host.Step();

        Assert.False(Assert.Single(_calls).Success);
        Assert.Equal(NotSaved, Assert.Single(Env.Log, l => l is Saved or NotSaved));
        // Resolved from the album, "../../" would reach the persistent data path itself, so
        // looking in the album alone would miss an escaped file. The search takes in the whole
        // tree below the test's root.
        Assert.Empty(Directory.EnumerateFiles(Env.Root, "*", SearchOption.AllDirectories));
    }
}
