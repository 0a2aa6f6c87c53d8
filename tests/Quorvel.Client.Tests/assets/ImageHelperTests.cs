/*
 * A script in a test bed renders a camera, reads the pixels back and saves two JPEG files,
 * printing what it observes. The test then compares the printed lines, the files below the
 * persistent data path and the logged errors. JpegSize takes the saved size straight from the
 * file's own header, so no image decoder is involved.
 */
using System.Buffers.Binary;
using Quorvel.Client.Tests.script;
using Quorvel.Engine;

namespace Quorvel.Client.Tests.assets;

/// <summary>A camera drawn into a render texture, its pixels read back and written as JPEG files, from a script.</summary>
public sealed class ImageHelperTests : IDisposable
{
    readonly ScriptTestBed _bed = new();

    public ImageHelperTests() => _bed.Module("main", "").BootFromLoader();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void A_camera_draws_into_a_render_texture_whose_pixels_are_read_and_saved_as_JPEG()
    {
        // A second render texture is made active first, so that reading rt must put it back. The
        // sizes are not square, so swapped dimensions would show.
        var lines = _bed.Run("""
            local rt = CS.RenderTexture(64, 32, 16)
            local camera = CS.GameObject('shot camera'):AddComponent(CS.Camera)
            camera.targetTexture = rt
            camera:Render()
            local before = CS.RenderTexture(2, 2)
            CS.RenderTexture.active = before
            local tex = CS.GHelper.GetRTPixels(rt)
            print(tex.width, tex.height, CS.RenderTexture.active == before, camera.pixelWidth, tex:GetPixel(3, 3).a)
            print(CS.GHelper.SaveRenderTexureToJPG(rt, 'shots/rt.jpg'))
            local t = CS.Texture2D(40, 20)
            for x = 0, 39 do for y = 0, 19 do t:SetPixel(x, y, CS.Color(x / 40, y / 20, 0.5, 1)) end end
            print(CS.GHelper.SaveTexure2DToJPG(t, CS.GHelper.GetPersistentDataPath() .. 'shots/t.jpg'))
            print(CS.GHelper.SaveTexure2DToJPG(t, '../outside.jpg'), CS.GHelper.SaveTexure2DToJPG(t, '/tmp/outside.jpg'))
            """);

        // Lua's print joins its values with tabs and shows a float alpha as 1.0; the last line
        // holds both refused saves.
        Assert.Equal(["64\t32\ttrue\t64\t1.0", "true", "true", "false\tfalse"], lines);
        var data = GHelper.GetPersistentDataPath();
        Assert.Equal((64, 32), JpegSize(File.ReadAllBytes(Path.Combine(data, "shots/rt.jpg"))));
        Assert.Equal((40, 20), JpegSize(File.ReadAllBytes(Path.Combine(data, "shots/t.jpg"))));
        Assert.False(File.Exists(Path.Combine(data, "../outside.jpg")));
        Assert.Contains(_bed.Errors, e => e.Contains("refused '../outside.jpg'"));
    }

    /// <summary>The size in the frame header of a JPEG file (the file must start and end as one).</summary>
    static (int Width, int Height) JpegSize(byte[] jpeg)
    {
        Assert.True(jpeg[0] == 0xFF && jpeg[1] == 0xD8 && jpeg[^2] == 0xFF && jpeg[^1] == 0xD9, "not a JPEG file");
        // The walk goes from segment to segment; the bound keeps bytes up to i + 8, the end of the
        // width, readable.
        for (int i = 2; i + 9 < jpeg.Length;)
        {
            Assert.Equal(0xFF, jpeg[i]);
            byte marker = jpeg[i + 1];
            int length = BinaryPrimitives.ReadUInt16BigEndian(jpeg.AsSpan(i + 2));
            if (marker is 0xC0 or 0xC2)
                return (BinaryPrimitives.ReadUInt16BigEndian(jpeg.AsSpan(i + 7)), BinaryPrimitives.ReadUInt16BigEndian(jpeg.AsSpan(i + 5)));
            // The length counts its own two bytes but not the marker's, so a segment at 2 with
            // length 16 leads to 20.
            i += 2 + length;
        }
        throw new InvalidDataException("no frame header");
    }
}
