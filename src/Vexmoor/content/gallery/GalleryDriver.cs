using Engine;

namespace vexmoor;

/// <summary>Keeps the gallery's demonstrations moving: the fills sweep and the joystick's axis is shown.</summary>
public sealed class GalleryDriver : Component
{
    public Image? bar;
    public Image? radial;
    public Image? starRadial;
    public Joystick? joystick;
    public Text? axisLabel;
    public string axisFormat = "{0}";
    public Text? clicksLabel;
    public string clicksFormat = "{0} {1}";

    private int _clicks;
    private int _shownAxis = int.MinValue;

    public void Clicked(string what)
    {
        _clicks++;
        ShowClicks(what);
    }

    public void ShowClicks(string last)
    {
        if (clicksLabel != null) clicksLabel.text = string.Format(clicksFormat, _clicks, last);
    }

    protected override void Update()
    {
        float t = Time.unscaledTime;
        if (bar != null) bar.fillAmount = 0.15f + 0.85f * (0.5f + 0.5f * MathF.Sin(t * 1.3f));
        // Sweeps that never run empty, so every moment of the guide shows what a fill looks like.
        if (radial != null) radial.fillAmount = 0.3f + 0.7f * (0.5f + 0.5f * MathF.Sin(t * 0.9f));
        if (starRadial != null) starRadial.fillAmount = 0.45f + 0.55f * (0.5f + 0.5f * MathF.Sin(t * 0.7f + 2f));
        if (joystick != null && axisLabel != null)
        {
            // The label's text is rebuilt only when the shown value changes.
            int hundredths = (int)MathF.Round(joystick.Horizontal * 100f);
            if (hundredths != _shownAxis)
            {
                _shownAxis = hundredths;
                axisLabel.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, axisFormat, (hundredths / 100f).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
            }
        }
    }
}
