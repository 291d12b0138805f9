using Engine;

namespace Tarnwick.Tests.TestPanel;

public sealed class TestPanelSceneTests
{
    [Fact]
    public void The_history_view_slides_between_982_and_0_and_is_switched_off_while_away()
    {
        using var p = new PanelHost();
        var view = p.Find<GSHistoryView>("HistoryView");
        var rt = view.GetComponent<RectTransform>()!;
        Assert.Equal(GSHistoryView.HiddenX, rt.anchoredPosition.X);
        Assert.False(view.gameObject.activeSelf);
        Assert.Equal(1f, view.GetComponent<Image>()!.color.a);

        p.ChooseMenu("History");
        p.Host.StepSeconds(0.5f);
        Assert.Equal(0f, rt.anchoredPosition.X, 1);
        Assert.True(view.gameObject.activeInHierarchy);

        view.OnClickBack();
        p.Host.StepSeconds(0.5f);
        Assert.Equal(982f, rt.anchoredPosition.X, 1);
        Assert.False(view.gameObject.activeSelf);
    }
}
