using Engine;
using Engine.RaylibHost;

namespace vexmoor.Tests;

public sealed class WindowFitTests
{
    [Theory]
    // First run: the default size where it fits, otherwise the largest 16:9 inside the work area.
    [InlineData(null, null, 1920, 1040, 1280, 720)]
    [InlineData(null, null, 1280, 720, 1280, 720)]
    [InlineData(null, null, 1024, 768, 1024, 576)]
    [InlineData(null, null, 1366, 688, 1223, 687)]
    // A remembered size is kept where it fits and clamped side by side where it does not.
    [InlineData(1600, 900, 1920, 1040, 1600, 900)]
    [InlineData(1600, 900, 1024, 728, 1024, 728)]
    [InlineData(1280, 720, 1024, 768, 1024, 720)]
    // Never below the smallest window, even on a tiny area.
    [InlineData(null, null, 500, 300, WindowSettings.MinWidth, WindowSettings.MinHeight)]
    public void The_window_opens_inside_the_work_area(int? savedW, int? savedH, int areaW, int areaH, int w, int h)
    {
        using var dir = new TempDir();
        if (savedW is { } sw && savedH is { } sh)
            File.WriteAllText(Path.Combine(dir.Path, WindowSettings.FileName), $"{{\"width\":{sw},\"height\":{sh},\"fullScreen\":false}}");
        var settings = WindowSettings.Load(dir.Path, new Logger(() => 0));
        Assert.Equal((w, h), settings.FitTo(areaW, areaH));
    }
}
