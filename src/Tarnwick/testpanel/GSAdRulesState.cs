/*
 * Polls the ad conditions about four times a second and prints them as three lines: format
 * switches, gates with their values, and conditions with theirs. It only reads the rules, and it
 * counts unscaled time, so a changed time scale does not alter its pace.
 */
using System.Text;
using Engine;

namespace Tarnwick;

/// <summary>The ad conditions in force, under the ad view's buttons: which formats are on and the gates and conditions held.</summary>
public sealed class GSAdRulesState : Component
{
    public Text? _txtRules;
    private float _wait;
    private readonly StringBuilder _sb = new();

    protected override void Update()
    {
        _wait -= Time.unscaledDeltaTime;
        // HasInstance is asked before Instance is touched. When a check fails the wait stays used
        // up, so the next frame tries again.
        if (_wait > 0f || _txtRules == null || !AdManager.HasInstance) return;
        _wait = 0.25f;
        var c = AdManager.Instance.ADCondition;
        _sb.Clear();
        _sb.Append("Banner ").Append(c.IsEnableBanner() ? "on" : "off")
            .Append(" · interstitial ").Append(c.IsEnableInterstitial() ? "on" : "off")
            .Append(" · multiple ").Append(c.IsEnableMultipleAd() ? "on" : "off").Append('\n');
        _sb.Append("Gates:");
        foreach (var gate in c.GetInterstitialApplies())
            _sb.Append(' ').Append(gate).Append(' ').Append(c.GetInterstitialApplyValue(gate));
        _sb.Append('\n').Append("Conditions:");
        // The walk covers the whole enum, and types without a held value print nothing.
        foreach (InterstitialType type in Enum.GetValues<InterstitialType>())
            if (c.HasInterstitialValue(type) && c.TryGetInterstitialValue(type, out var v) && v != null)
                _sb.Append(' ').Append(type).Append(' ').Append(v.value1);
        string s = _sb.ToString();
        // The text is assigned only when it differs, so an unchanged poll leaves the component
        // alone.
        if (s != _txtRules.text) _txtRules.text = s;
    }
}
