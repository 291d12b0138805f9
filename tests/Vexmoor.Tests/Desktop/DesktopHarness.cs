using Engine;

namespace vexmoor.Tests;

/// <summary>The game on its lobby with the desktop controls attached, driven by keys and pad buttons.</summary>
internal sealed class DesktopHarness : IDisposable
{
    public readonly ScreenHarness S;
    public readonly DesktopControls Controls;

    public DesktopHarness(string lang = "en", int seed = 11)
    {
        S = new ScreenHarness(lang, seed);
        Controls = DesktopControls.Attach(S.Screen);
        S.Host.Step();
        S.CloseNotice();
    }

    public HeadlessHost Host => S.Host;
    public CvsBattle Screen => S.Screen;
    public string? Focus => EventSystem.currentSelectedGameObject?.name;

    public void Press(Key k)
    {
        Host.Input.Press(k);
        Host.Step();
    }

    public void PressButton(GamepadButton b)
    {
        Host.Input.PressButton(b);
        Host.Step();
    }

    /// <summary>From the lobby by keys into the start skill choice, once its cards are up.</summary>
    public void EnterStartChoice()
    {
        Assert.True(Host.StepUntil(() => Focus == "BtnBattle", 30), "the battle button never took the focus");
        Press(Key.Enter);
        Assert.True(Host.StepUntil(() => Screen.OfferedButtons.Count == 3 && Screen._cgSkill!.gameObject.activeInHierarchy, 180),
            "the start choice never opened");
    }

    public void Dispose() => S.Dispose();
}
