using LittleBaker.Desktop.Drawing;

namespace LittleBaker.Desktop.Tests.Drawing;

public class ArtWarmerTests
{
    // What a screen can hand over to decides which art is kept and made ahead: a screen missing
    // here would show its background colour alone on its first frames.
    [Theory]
    [InlineData(0, new[] { 1 })]
    [InlineData(1, new[] { 2 })]
    [InlineData(8, new[] { 9 })]
    [InlineData(9, new[] { 10, 0, 1 })]
    [InlineData(10, new[] { 0, 1 })]
    public void The_screens_that_can_come_next_are_the_next_one_and_from_the_last_two_the_title_and_the_intro(int screen, int[] following) =>
        Assert.Equal(following, ArtWarmer.Following(screen));
}
