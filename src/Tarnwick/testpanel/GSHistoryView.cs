/*
 * Works straight on the shared UserHistoryData and keeps no copy beyond the text in its fields.
 * Load writes the history into the fields, the count buttons call the history's add methods, and
 * Save sends the records and payment totals with one commit. Data flows one way: text typed into a
 * field is not read back, and a raised count appears only after the next Load.
 */
using System.Globalization;
using Engine;

namespace Tarnwick;

/// <summary>
/// The history view: payment totals and the four ad-history records of the user history, loaded into
/// fields, counted up by hand and saved to the server. It slides in over the other views.
/// </summary>
public sealed class GSHistoryView : Component
{
    public const float ShownX = 0f;
    /// <summary>
    /// Resting X of the panel when it is put away, used by OnClickBack.
    /// </summary>
    public const float HiddenX = 982f;

    public InputField? _createdField;
    public InputField? _payCountField;
    public InputField? _payPriceField;
    public InputField? _bannerField;
    public InputField? _interstitialField;
    public InputField? _rewardedField;
    public InputField? _multipleField;

    public void OnClickShow()
    {
        PanelSlide.MoveX(GetComponent<RectTransform>(), ShownX, hideWhenThere: false);
        // The place label for the banner changes as soon as the slide begins, not when it ends.
        AdManager.Instance.SetBannerWhere("4.History View");
    }

    public void OnClickBack() => PanelSlide.MoveX(GetComponent<RectTransform>(), HiddenX, hideWhenThere: true);

    public void OnClickLoad()
    {
        var h = UserHistoryData.Instance;
        // The invariant short date puts the month first: 5 March 2024 shows as 03/05/2024.
        Set(_createdField, h._createdTime.ToString("d", CultureInfo.InvariantCulture));
        Set(_payCountField, h._payCount.ToString(CultureInfo.InvariantCulture));
        Set(_payPriceField, h._payPrice.ToString(CultureInfo.InvariantCulture));
        // The four records are shown as JSON, and one that is still null leaves its field empty.
        Set(_bannerField, Json(h._adBanner));
        Set(_interstitialField, Json(h._adInterstitial));
        Set(_rewardedField, Json(h._adReward));
        Set(_multipleField, Json(h._adContinuous));
    }

    /// <summary>
    /// The calls are chained and SaveCommit closes the chain, so a new kind of record must be added
    /// before it. The values come from the history, not from the fields, and the created time is
    /// shown but not saved.
    /// </summary>
    public void OnClickSave() =>
        UserHistoryData.Instance.SaveBannerHistory().SaveInterstitialHistory().SaveRewardedAdHistory().SaveMultipleAdHistory()
            .SavePayCount().SavePayPrice().SaveCommit();

    /// <summary>
    /// The count buttons neither save nor redraw: press Load to see the new number and Save to send
    /// it.
    /// </summary>
    public void OnClickBCountUp() => UserHistoryData.Instance.AddBannerClickCount();
    /// <summary>
    /// An interstitial has separate start, complete, skip and click counts, and raising one here
    /// does not raise another; a complete can be counted without a start.
    /// </summary>
    public void OnClickIStartCountUp() => UserHistoryData.Instance.AddInterstitialStartCount();
    public void OnClickICompleteCountUp() => UserHistoryData.Instance.AddInterstitialCompleteCount();
    public void OnClickISkipCountUp() => UserHistoryData.Instance.AddInterstitialSkipCount();
    public void OnClickIClickCountUp() => UserHistoryData.Instance.AddInterstitialClickCount();
    public void OnClickRStartCountUp() => UserHistoryData.Instance.AddRewardedAdStartCount();
    public void OnClickRCompleteCountUp() => UserHistoryData.Instance.AddRewardedAdCompleteCount();
    /// <summary>
    /// The app-event view raises this same count when it sends its rewarded event, but saves it at
    /// once.
    /// </summary>
    public void OnClickRRewardedCountUp() => UserHistoryData.Instance.AddRewardedAdRewardedCount();
    public void OnClickMStartCountUp() => UserHistoryData.Instance.AddMultipleAdStartCount();
    public void OnClickMCompleteCountUp() => UserHistoryData.Instance.AddMultipleAdCompleteCount();
    public void OnClickMRewardedCountUp() => UserHistoryData.Instance.AddMultipleRewardedCount();
    public void OnClickMSkipCountUp() => UserHistoryData.Instance.AddMultipleAdSkipCount();

    /// <summary>A record as the server stores it; nothing before the sign-in answer has brought one.</summary>
    private static string Json<TRecord>(TRecord? record) where TRecord : class => record is null ? "" : ProtocolJson.Write(record);

    /// <summary>
    /// A field not set in the scene is passed over, so the others still load; a null value clears
    /// the field.
    /// </summary>
    private static void Set(InputField? field, string? value)
    {
        if (field != null) field.text = value ?? "";
    }
}
