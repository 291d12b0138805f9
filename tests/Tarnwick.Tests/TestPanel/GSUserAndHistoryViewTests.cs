/*
 * Checks that edits in the user and history views reach the game server, by saving, spoiling the
 * local copy and signing in again to read the server's copy back. Counting subclasses of UserData
 * and UserHistoryData are installed as the static Instance, so a test can tell when a save has
 * been answered. They must be in place before the sign-in and the first save, since the answers
 * are counted on the object that the test holds.
 */
using Engine;

namespace Tarnwick.Tests.TestPanel;

public sealed class GSUserAndHistoryViewTests
{
    /// <summary>Counts the server's answers to user-data commits.</summary>
    private sealed class CountingUserData : UserData
    {
        public int Answers;
        /// <summary>
        /// Counts refusals as well as successes, so a count of 1 means answered and not saved.
        /// </summary>
        public override void OnCompleteSave(bool success) { Answers++; base.OnCompleteSave(success); }
    }

    private sealed class CountingHistory : UserHistoryData
    {
        public int Answers;
        public override void OnCompleteSave(bool result) { Answers++; base.OnCompleteSave(result); }
    }

    /// <summary>Signs in once more: the answer refills the user data and history from the server.</summary>
    private static void ReadBackFromServer(PanelHost p)
    {
        // Three states: null while no answer has come, then true or false. The pump waits for
        // anything but null, and a refusal then fails the last assertion.
        bool? done = null;
        GameServerConnector.Instance.ReqAuth(UserData.Instance, ok => done = ok);
        Assert.True(p.PumpUntil(() => done != null), "no sign-in answer");
        Assert.True(done);
    }

    [Fact]
    public void The_user_view_saves_its_fields_to_the_server_and_a_coin_that_is_not_whole_is_left_alone()
    {
        using var server = new PanelServer();
        using var p = new PanelHost(server.Address);
        var user = new CountingUserData();
        UserData.Instance = user;
        GSLogInOutTests.SignIn(p);
        var view = p.View<GSUserView>();
        UserData.Instance.SetCoin(40);
        view.ShowData();
        Assert.Equal("40", view._coin!.text);

        view._nickname!.text = "Mira";
        // The save must skip this value and keep the coin at 40, while the nickname and item
        // beside it are still stored.
        view._coin.text = "12.5";
        view._item1!.text = """{"sword":3}""";
        view.OnClickSave();
        Assert.Equal(40, UserData.Instance.GetCoin());
        Assert.True(p.PumpUntil(() => user.Answers == 1), "the save was never answered");

        // Blanks the local values so that "Mira" and the sword can only reappear from the server's
        // answer.
        UserData.Instance.NickName = "";
        UserData.Instance.SetPrimitiveItemData(1, "");
        ReadBackFromServer(p);
        view.ShowData();
        Assert.Equal("Mira", view._nickname.text);
        Assert.Equal("40", view._coin.text);
        Assert.Equal("""{"sword":3}""", view._item1.text);

        // Surrounding spaces are accepted: " 75 " becomes 75. The check reads the local value at
        // once, without waiting for the server.
        view._coin.text = " 75 ";
        view.OnClickSave();
        Assert.Equal(75, UserData.Instance.GetCoin());
    }

    [Fact]
    public void The_history_views_count_ups_change_nothing_until_save_and_the_save_lands_on_the_server()
    {
        using var server = new PanelServer();
        using var p = new PanelHost(server.Address);
        var history = new CountingHistory();
        UserHistoryData.Instance = history;
        GSLogInOutTests.SignIn(p);
        var view = p.View<GSHistoryView>();
        view.OnClickShow();
        Assert.Equal("4.History View", AdManager.Instance._bannerWhere);

        // Two banner clicks and one press of each other counter, so the records loaded below must
        // show 2 for the banner and 1 in each remaining field.
        view.OnClickBCountUp();
        view.OnClickBCountUp();
        view.OnClickIStartCountUp();
        view.OnClickICompleteCountUp();
        view.OnClickISkipCountUp();
        view.OnClickIClickCountUp();
        view.OnClickRStartCountUp();
        view.OnClickRCompleteCountUp();
        view.OnClickRRewardedCountUp();
        view.OnClickMStartCountUp();
        view.OnClickMCompleteCountUp();
        view.OnClickMRewardedCountUp();
        view.OnClickMSkipCountUp();
        view.OnClickLoad();
        Assert.Equal("""{"click_count":2}""", view._bannerField!.text);
        Assert.Equal("""{"start_count":1,"complete_count":1,"skip_count":1,"click_count":1}""", view._interstitialField!.text);
        Assert.Equal("""{"start_count":1,"complete_count":1,"rewarded_count":1}""", view._rewardedField!.text);
        Assert.Equal("""{"start_count":1,"complete_count":1,"skip_count":1,"rewarded_count":1}""", view._multipleField!.text);

        // Nothing was sent yet: an answer from the server brings back its own (empty) records.
        ReadBackFromServer(p);
        // The banner count falls from 2 to 0, because the sign-in answer replaces local records
        // that were never saved.
        view.OnClickLoad();
        Assert.Equal("""{"click_count":0}""", view._bannerField.text);

        view.OnClickBCountUp();
        view.OnClickMSkipCountUp();
        UserHistoryData.Instance._payCount = 3;
        view.OnClickSave();
        Assert.True(p.PumpUntil(() => history.Answers == 1), "the save was never answered");
        // The answer count alone doesn't separate success from failure, so the missing failure
        // line supplies that half of the check.
        Assert.False(p.EngineLog.Contains("Failed history data."));
        // Spoils the local banner record and pay count, so the values shown next must come from
        // the server.
        UserHistoryData.Instance._adBanner = null;
        UserHistoryData.Instance._payCount = 0;
        ReadBackFromServer(p);
        view.OnClickLoad();
        // One click on top of the server's 0 gives 1; the two earlier unsaved clicks are gone.
        Assert.Equal("""{"click_count":1}""", view._bannerField.text);
        Assert.Equal("""{"start_count":0,"complete_count":0,"skip_count":1,"rewarded_count":0}""", view._multipleField.text);
        Assert.Equal("3", view._payCountField!.text);
        Assert.False(string.IsNullOrEmpty(view._createdField!.text));
    }
}
