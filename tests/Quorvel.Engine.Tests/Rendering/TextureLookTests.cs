/*
 * Checks that a material's keyword selects the texture look, with no keyword or an unknown one
 * giving look 0, and that converting RGBA bytes yields the expected pixels.
 */
using Quorvel.Engine.Internal;

namespace Quorvel.Engine.Tests.Rendering;

/// <summary>The grey and mask looks of UI textures, chosen by material keywords.</summary>
public class TextureLookTests
{
    [Theory]
    [InlineData(null, 0)]
    [InlineData("UI_GRAYSCALE", 1)]
    [InlineData("UI_SOLID_COLOR", 2)]
    [InlineData("SOMETHING_ELSE", 0)]
    public void A_material_keyword_chooses_the_look(string? keyword, int expected)
    {
        var look = (TextureLook)expected;
        var material = new Material(Shader.Find("UI/Default"));
        if (keyword is not null)
            material.EnableKeyword(keyword);
        Assert.Equal(look, TextureLooks.Of(material));
    }

    [Fact]
    public void Grey_keeps_brightness_and_alpha_and_a_mask_keeps_only_alpha()
    {
        byte[] pixels = [255, 0, 0, 200, 0, 0, 255, 10];
        var grey = new byte[8];
        var mask = new byte[8];

        TextureLooks.Convert(TextureLook.Grey, pixels, grey);
        TextureLooks.Convert(TextureLook.Mask, pixels, mask);

        // Brightness is weighted by channel, not averaged: pure red gives 0.299 × 255, about 76,
        // and pure blue 0.114 × 255, about 29. Alpha passes through unchanged.
        Assert.Equal([76, 76, 76, 200, 29, 29, 29, 10], grey);
        Assert.Equal([255, 255, 255, 200, 255, 255, 255, 10], mask);
    }
}
