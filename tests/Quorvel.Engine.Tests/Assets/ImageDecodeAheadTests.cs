/*
 * Checks that ImageDecodeAhead can decode a folder of images before they are asked for, without
 * changing what a later Resources.Load returns. Each test decodes first and loads second, then
 * compares the pixels or the log. Stale, broken and missing input is covered as well as the plain
 * case.
 */
using Quorvel.Engine.Tests.Assets.Support;
using Quorvel.Engine.Tests.Data.Support;
using Quorvel.Engine.Tests.Support;

namespace Quorvel.Engine.Tests.Assets;

public class ImageDecodeAheadTests : AssetTestBase
{
    /// <summary>
    /// Gives four bytes per pixel, so the count must equal width times height of the image encoded
    /// from it: 4 for 2 x 2, 6 for 3 x 2.
    /// </summary>
    static byte[] Solid(byte r, byte g, byte b, int pixels = 4)
        => Enumerable.Range(0, pixels).SelectMany(_ => new byte[] { r, g, b, 255 }).ToArray();

    [Fact]
    public void An_image_decoded_ahead_on_a_worker_loads_with_the_same_pixels()
    {
        var red = Solid(255, 0, 0);
        Resource("boot/red.png", TinyPng.Encode(2, 2, red));
        Resource("boot/notes.txt", "not an image");

        // Task.Run moves the decoding to a pool thread, and waiting for the result makes sure it
        // has finished before the load. The count covers decoded images only, so the text file
        // adds nothing.
        int ready = Task.Run(() => ImageDecodeAhead.Folder(Path.Combine(Resources.RootPath, "boot"))).GetAwaiter().GetResult();
        var texture = Resources.Load<Texture2D>("boot/red")!;

        Assert.Equal(1, ready);
        Assert.Equal((2, 2), (texture.width, texture.height));
        Assert.Equal(red, texture.Pixels);
    }

    [Fact]
    public void A_file_changed_after_it_was_decoded_ahead_shows_its_new_pixels()
    {
        var path = Resource("boot/swap.png", TinyPng.Encode(2, 2, Solid(255, 0, 0)));
        ImageDecodeAhead.Folder(Path.GetDirectoryName(path)!);
        var blue = Solid(0, 0, 255, 6);
        // The replacement differs in size as well as colour, so a stale result would show in the
        // dimensions as well as the pixels.
        File.WriteAllBytes(path, TinyPng.Encode(3, 2, blue));

        var texture = Resources.Load<Texture2D>("boot/swap")!;

        Assert.Equal((3, 2), (texture.width, texture.height));
        Assert.Equal(blue, texture.Pixels);
    }

    [Fact]
    public void A_broken_image_is_left_to_its_load_which_reports_it()
    {
        Resource("boot/broken.png", [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3]);
        using var log = new LogCapture();

        Assert.Equal(0, ImageDecodeAhead.Folder(Path.Combine(Resources.RootPath, "boot")));
        // Decoding ahead stays silent about the bad file; the error belongs to the load below, so
        // it is not reported twice.
        Assert.Empty(log.Lines);
        Assert.Null(Resources.Load<Texture2D>("boot/broken"));
        Assert.True(log.Has("Resources/boot/broken.png", LogType.Error));
    }

    [Fact]
    public void A_missing_folder_decodes_nothing() => Assert.Equal(0, ImageDecodeAhead.Folder(System.IO.Path.Combine(Temp.Path, "none")));
}
