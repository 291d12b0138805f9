using System.Globalization;
using Engine;

namespace Tarnwick;

/// <summary>
/// The user view: the server's user record in five fields (nickname, coin, item, record and idle slot 1),
/// filled from the user data and written back and committed by Save.
/// </summary>
public sealed class GSUserView : ComponentSingleton<GSUserView>
{
    public InputField? _nickname;
    public InputField? _coin;
    public InputField? _item1;
    public InputField? _record1;
    public InputField? _idle1;

    public void ShowData()
    {
        var user = UserData.Instance;
        Set(_nickname, user.NickName);
        Set(_coin, user.GetCoin().ToString(CultureInfo.InvariantCulture));
        Set(_item1, user.GetPrimitiveItemData(1));
        Set(_record1, user.GetPrimitiveRecordData(1));
        Set(_idle1, user.GetPrimitiveIdleData(1));
    }

    public void OnClickSave()
    {
        var user = UserData.Instance;
        if (_nickname != null) user.NickName = _nickname.text;
        // A coin that is not a whole number leaves the balance as it was.
        if (_coin != null && int.TryParse(_coin.text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int coin))
            user.SetCoin(coin);
        if (_item1 != null) user.SetPrimitiveItemData(1, _item1.text);
        if (_record1 != null) user.SetPrimitiveRecordData(1, _record1.text);
        if (_idle1 != null) user.SetPrimitiveIdleData(1, _idle1.text);
        // The three slots are reserved as well as the name: a slot edited here and not sent would be lost
        // at the next sign-in, which fills the user data from the server.
        user.SaveNickname().SavePrimitiveItemData(1).SavePrimitiveRecordData(1).SavePrimitiveIdleData(1).SaveCommit();
    }

    private static void Set(InputField? field, string? value)
    {
        if (field != null) field.text = value ?? "";
    }
}
