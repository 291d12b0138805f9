using System.Collections;
using Engine;

namespace vexmoor;

/// <summary>
/// <c>--demo gembox</c>: opens the gem box on the lobby with gems in all three groups (held in memory only,
/// nothing is saved) and one gem pressed, so its info panel shows. <c>--demo gemsheet</c>: every gem picture,
/// four colours by thirteen grades, large. For screenshots and looking.
/// </summary>
public sealed class GemBoxDemo : Component
{
    public PopupItem? _popup;
    /// <summary>The bag slot shown pressed.</summary>
    public int _pressedSlot = 12;
    /// <summary>Shows the sheet of every gem picture instead of the gem box.</summary>
    public bool _sheet;

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        while (CvsBattle.instance is not { isActiveAndEnabled: true } || MNData.instance is null) yield return null;
        yield return new WaitForSecondsRealtime(0.2f);
        var cvs = CvsBattle.instance!;
        if (cvs._goNotice is { activeSelf: true } notice) notice.SetActive(false);
        var popup = _popup;
        if (popup is null || !popup.IsAlive) yield break;

        if (_sheet)
        {
            Sheet(popup.transform.parent!);
            yield break;
        }
        Fill(MNData.instance!);
        popup.gameObject.SetActive(true);
        yield return null;
        if (_pressedSlot < popup._slotList.Count && popup._slotList[_pressedSlot] is { HasGem: true } slot)
        {
            slot._uiItem!.SetActiveInfo(true);
            slot.transform.SetAsLastSibling();
        }
    }

    private static void Sheet(Transform canvasRoot)
    {
        const float cell = 92f;
        var panel = UiKit.Panel(canvasRoot, "GemSheet", UiKit.Center, Vec2.Zero, new Vec2(Util.MAX_GEM_RATE * cell + 60f, GemData.Current.Count * (cell + 28f) + 90f), 28f);
        UiKit.Label(panel.transform, "Title", UiKit.Top, new Vec2(0f, -36f), new Vec2(900f, 50f), Lang.Get(Texts.GemsByGrade), 36f, UiKit.GoldLight);
        float x0 = -(Util.MAX_GEM_RATE - 1) * 0.5f * cell;
        for (int c = 1; c <= GemData.Current.Count; c++)
        {
            float y = 160f - (c - 1) * (cell + 28f);
            for (int rate = 1; rate <= Util.MAX_GEM_RATE; rate++)
            {
                var x = x0 + (rate - 1) * cell;
                UiKit.Icon(panel.transform, "Gem" + c + "_" + rate, GemArt.Sprite(c, rate), UiKit.Center, new Vec2(x, y), new Vec2(cell - 6f, cell - 6f));
                if (c == GemData.Current.Count)
                    UiKit.Label(panel.transform, "Rate" + rate, UiKit.Center, new Vec2(x, y - cell * 0.5f - 12f), new Vec2(cell, 26f), rate.ToString(), 20f, UiKit.TextDim);
            }
        }
    }

    /// <summary>Every grade once per colour pair in the bag, a few new ones, a strong set equipped and a lit boss row.</summary>
    public static void Fill(MNData data)
    {
        var bag = data._myItemSlotList;
        for (int i = 0; i < bag.Count; i++) bag[i] = new Item();
        int n = 0;
        for (int rate = 1; rate <= Util.MAX_GEM_RATE; rate++)
            for (int c = 1; c <= GemData.Current.Count; c++)
            {
                if (n >= bag.Count || (rate > 8 && (c + rate) % 2 == 0)) continue;
                bag[n++] = new Item { _rate = rate, _color = c, _noti = n % 9 == 4 };
            }
        Put(data._mySlotList, (13, 1), (11, 2), (9, 3), (7, 4));
        Put(data._bossSlotList, (3, 1), (3, 2), (3, 3), (3, 4));
    }

    private static void Put(List<Item> list, params (int rate, int color)[] gems)
    {
        for (int i = 0; i < list.Count && i < gems.Length; i++) list[i] = new Item { _rate = gems[i].rate, _color = gems[i].color };
    }
}
