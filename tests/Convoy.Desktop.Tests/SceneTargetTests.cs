using Convoy.Desktop.Rendering;

namespace Convoy.Desktop.Tests;

public sealed class SceneTargetTests
{
    /// <summary>Up to the portrait window's pixels the view is the window's; past them, the largest of its shape within them.</summary>
    [Theory]
    [InlineData(540, 960, 540, 960)]
    [InlineData(360, 640, 360, 640)]
    [InlineData(960, 540, 960, 540)]
    [InlineData(1920, 1080, 960, 540)]
    [InlineData(2560, 1440, 960, 540)]
    [InlineData(3840, 2160, 960, 540)]
    [InlineData(576, 1024, 540, 960)]
    [InlineData(2560, 1080, 1108, 467)]
    [InlineData(1, 100000, 1, 100000)]
    public void The_view_keeps_the_window_shape_within_the_pixel_budget(int width, int height, int viewWidth, int viewHeight)
    {
        var view = SceneTarget.ViewSize(width, height);

        Assert.Equal((viewWidth, viewHeight), view);
        Assert.True((long)view.Width * view.Height <= SceneTarget.PixelBudget || (view.Width, view.Height) == (width, height));
    }
}
