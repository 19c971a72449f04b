using System.Numerics;
using LittleBaker.Desktop.Drawing;
using Raylib_cs;

namespace LittleBaker.Desktop.Tests.Drawing;

/// <summary>An outlined text's picture is drawn in place of the text only while it shows what the
/// text would: a countdown's next number, a fading colour or another font needs a new picture, a
/// text that swells past a small step too; a text that only moves or turns does not.</summary>
public class OutlinedTextsTests
{
    private const uint Font = 7;

    private static readonly OutlinedTexts.Look Made = new("Well done!", 64, 1.28f, new Vector2(300, 64),
        new Color(255, 255, 255, 255), new Color(184, 64, 110, 255), new Vector2(400, 100), new Vector2(150, 32), 0, 3.84f);

    private static readonly Dictionary<string, (OutlinedTexts.Look Now, uint Font)> Now = new()
    {
        ["the same"] = (Made, Font),
        ["moved and turned"] = (Made with { At = new Vector2(420.5f, 97.25f), Rotation = -1.5f }, Font),
        ["swollen by half a step"] = (Made with { Size = 64 * (1 + OutlinedTexts.Resize / 2) }, Font),
        ["shrunk by half a step"] = (Made with { Size = 64 * (1 - OutlinedTexts.Resize / 2) }, Font),
        ["swollen past a step"] = (Made with { Size = 64 * (1 + OutlinedTexts.Resize * 1.5f) }, Font),
        ["shrunk past a step"] = (Made with { Size = 64 * (1 - OutlinedTexts.Resize * 1.5f) }, Font),
        ["other words"] = (Made with { Value = "19" }, Font),
        ["equal words in another string"] = (Made with { Value = new string("Well done!".AsSpan()) }, Font),
        ["fill fading"] = (Made with { Fill = new Color(128, 128, 128, 128) }, Font),
        ["outline recoloured"] = (Made with { Outline = new Color(201, 138, 0, 255) }, Font),
        ["another font"] = (Made, Font + 1),
    };

    [Theory]
    [InlineData("the same", true)]
    [InlineData("moved and turned", true)]
    [InlineData("swollen by half a step", true)]
    [InlineData("shrunk by half a step", true)]
    [InlineData("swollen past a step", false)]
    [InlineData("shrunk past a step", false)]
    [InlineData("other words", false)]
    [InlineData("equal words in another string", true)]
    [InlineData("fill fading", false)]
    [InlineData("outline recoloured", false)]
    [InlineData("another font", false)]
    public void A_picture_serves_while_words_colours_font_and_size_are_its_own(string change, bool serves)
    {
        var (now, font) = Now[change];
        Assert.Equal(serves, OutlinedTexts.Serves(Made, Font, now, font));
    }
}
