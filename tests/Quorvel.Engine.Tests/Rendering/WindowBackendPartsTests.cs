/*
 * Checks three pieces of the window backend as plain calculations: choosing the window size,
 * packing rectangles into a page, and translating window library keys to engine key codes. They
 * share no state, and none of the tests opens a window or creates an engine host.
 */
using Quorvel.Engine;
using Quorvel.Engine.Internal;
using Raylib_cs;

namespace Quorvel.Engine.Tests.Rendering;

/// <summary>The parts of the window backend that need no window.</summary>
public class WindowBackendPartsTests
{
    /// <summary>
    /// Fractions are dropped. For 1280 by 1024, 90% of the height is 921.6, and 921.6 × 750 / 1334
    /// is about 518.1, giving 518 by 921. At 600 by 2000 that height would need a width of about
    /// 1012, so 90% of the width, 540, leads instead.
    /// </summary>
    [Theory]
    [InlineData(1280, 1024, null, null, 518, 921)]     // 90% of the height, the phone's proportions
    [InlineData(1920, 1080, null, null, 546, 972)]
    [InlineData(600, 2000, null, null, 540, 960)]      // a narrow monitor limits the width instead
    [InlineData(0, 0, null, null, 750, 1334)]          // no monitor known: the reference size
    [InlineData(1280, 1024, 375, null, 375, 667)]      // one side given: the other follows
    [InlineData(1280, 1024, null, 500, 281, 500)]
    [InlineData(1280, 1024, 800, 600, 800, 600)]       // both given: as asked
    public void Window_size_fits_the_monitor_in_portrait_proportions(int monitorW, int monitorH, int? w, int? h, int expectedW, int expectedH)
        => Assert.Equal((expectedW, expectedH), WindowSizing.Choose(750, 1334, monitorW, monitorH, w, h));

    [Fact]
    public void Shelf_packer_places_rectangles_without_overlap_inside_the_page()
    {
        var packer = new ShelfPacker(64, 64);
        var placed = new List<(int X, int Y, int W, int H)>();
        // A fixed seed repeats the same sizes on each run with the same runtime, so a failure can
        // be reproduced.
        var random = new Random(7);
        while (true)
        {
            int w = random.Next(3, 14), h = random.Next(6, 12);
            if (!packer.TryPack(w, h, out int x, out int y))
                break;
            placed.Add((x, y, w, h));
        }
        Assert.True(placed.Count > 15, $"only {placed.Count} fit");
        foreach (var a in placed)
        {
            Assert.True(a.X >= 0 && a.Y >= 0 && a.X + a.W <= 64 && a.Y + a.H <= 64);
            foreach (var b in placed)
            {
                if (a == b)
                    continue;
                // Two rectangles are apart when a gap of at least the padding separates them along
                // one axis; overlap on the other axis is then harmless.
                bool apart = a.X + a.W + ShelfPacker.Padding <= b.X || b.X + b.W + ShelfPacker.Padding <= a.X
                    || a.Y + a.H + ShelfPacker.Padding <= b.Y || b.Y + b.H + ShelfPacker.Padding <= a.Y;
                Assert.True(apart, $"{a} touches {b}");
            }
        }
        Assert.False(packer.TryPack(65, 1, out _, out _));
    }

    /// <summary>
    /// Names differ between the two enums, as with Zero and Alpha0 or Enter and Return. CapsLock
    /// shows that a key without a counterpart yields None.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.A, KeyCode.A)]
    [InlineData(KeyboardKey.Z, KeyCode.Z)]
    [InlineData(KeyboardKey.Zero, KeyCode.Alpha0)]
    [InlineData(KeyboardKey.Nine, KeyCode.Alpha9)]
    [InlineData(KeyboardKey.Kp9, KeyCode.Keypad9)]
    [InlineData(KeyboardKey.F12, KeyCode.F12)]
    [InlineData(KeyboardKey.Escape, KeyCode.Escape)]
    [InlineData(KeyboardKey.Enter, KeyCode.Return)]
    [InlineData(KeyboardKey.Up, KeyCode.UpArrow)]
    [InlineData(KeyboardKey.LeftControl, KeyCode.LeftControl)]
    [InlineData(KeyboardKey.CapsLock, KeyCode.None)]
    public void Window_keys_map_to_engine_key_codes(KeyboardKey key, KeyCode code) => Assert.Equal(code, KeyMap.Of(key));
}
