/*
 * Starts a level in a window of a given size, turns bonus time on by its flag and measures the
 * banner against the camera's view and the band behind it. Text, band and view are all compared in
 * world units, so no projection to the screen is needed. Clearing the flag must then empty the
 * text and hide the band.
 */
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>The line across the board at the level's end: inside the view, on a band of its own.</summary>
public class HudBannerTests
{
    const float Frame = 1f / 60f;

    [Theory]
    [InlineData(540, 960, true)]
    [InlineData(540, 960, false)]
    [InlineData(720, 1600, true)]
    public void The_banner_fits_the_view_and_stands_on_a_band_across_it(int width, int height, bool tapText)
    {
        using var l = new ControlLevel(3, before: f => ScreenInfo.Of(GameHost.Current).SetSize(width, height));
        l.Manager.inLevelTutorial?.SetEnabled(false);
        l.Settle();
        l.Manager.tapToSkipBonus = tapText;
        l.Manager.showTapText = tapText;
        l.Manager.isBonusTime = true;
        l.Host.StepFrames(5, Frame);
        var text = l.Display.BannerText!;
        var band = l.Display.BannerBand!;
        Assert.StartsWith("Level complete!", text.Text);
        var cam = l.Manager.baseCamera!;
        // OrthographicSize is half the view's height, so a size of 5 at an aspect of 0.5625 would
        // give a width of 5.625.
        float viewW = 2 * cam.OrthographicSize * cam.Aspect;
        float textW = TextLayout.Measure(text.Text, text.CharacterSize, float.MaxValue).X;
        Assert.True(textW <= viewW * 0.9f, $"the banner is {textW:F2} wide in a view of {viewW:F2}");
        Assert.True(band.GameObject.ActiveInHierarchy);
        // The lower sorting order is drawn first, which keeps the band behind the letters.
        Assert.True(band.SortingOrder < text.SortingOrder);
        float textH = TextLayout.Measure(text.Text, text.CharacterSize, float.MaxValue).Y;
        Assert.True(band.Size!.Value.X >= viewW && band.Size.Value.Y >= textH, "the band holds the lines across the view");
        Assert.Equal(text.GameObject.WorldPosition, band.GameObject.WorldPosition);

        // with nothing to say the band goes too
        l.Manager.isBonusTime = false;
        l.Host.StepFrames(2, Frame);
        Assert.Equal("", text.Text);
        Assert.False(band.GameObject.ActiveInHierarchy);
    }
}
