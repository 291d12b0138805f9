using Engine;

namespace vexmoor.Tests;

/// <summary>Which of the gem box's three slot groups a slot is in.</summary>
public enum Group { Bag, Equip, Boss }

/// <summary>
/// The game on its lobby with the gem box on the screen's canvas, opened through the lobby's gem box button,
/// and a finger that presses, drags and lets go through the event system.
/// </summary>
internal sealed class GemBoxHost : IDisposable
{
    private readonly TempDir _dir = new();

    public GemBoxHost(int seed = 5, string lang = "en", Action<MNData>? seedGems = null, string? assetsDir = null)
    {
        var options = new HostOptions { Seed = seed, DataDir = _dir.Path, Language = lang };
        if (assetsDir != null) options.AssetsDir = assetsDir;
        Host = VexmoorGame.StartHeadless(options);
        Assert.True(Host.StepUntil(() => CvsBattle.instance is { isActiveAndEnabled: true } && MNData.instance != null, 180), "the lobby never came up");
        if (Screen._goNotice is { activeSelf: true } notice) notice.SetActive(false);
        // The screens build the popup once they call the gem box builder; until then the test adds it the same way.
        Popup = EngineObject.FindObjectOfType<PopupItem>(includeInactive: true) ?? GemBoxContent.Build(Screen, Screen.transform);
        seedGems?.Invoke(Data);
        Host.Step(2);
        Open();
    }

    public HeadlessHost Host { get; }
    public PopupItem Popup { get; }
    public CvsBattle Screen => CvsBattle.instance ?? throw new InvalidOperationException("No screen.");
    public MNData Data => MNData.instance ?? throw new InvalidOperationException("No save data.");
    public MNBattle Battle => MNBattle.instance ?? throw new InvalidOperationException("No battle manager.");
    public string LastSound => MGSound.instance?._singleEff.myName ?? "";

    /// <summary>Opens the popup by tapping the lobby's gem box button.</summary>
    public void Open()
    {
        if (Popup.gameObject.activeSelf) return;
        Tap(Screen._btnItem!);
        Assert.True(Popup.gameObject.activeInHierarchy, "the gem box button did not open the gem box");
    }

    public void Close() => Tap(Popup._btnClose!.gameObject);

    public void Reopen()
    {
        Close();
        Open();
    }

    public List<CellSlot> Slots(Group g) => g switch
    {
        Group.Bag => Popup._slotList,
        Group.Equip => Popup._mySlotList,
        _ => Popup._bossSlotList,
    };

    public List<Item> Items(Group g) => g switch
    {
        Group.Bag => Data._myItemSlotList,
        Group.Equip => Data._mySlotList,
        _ => Data._bossSlotList,
    };

    public CellSlot Slot(Group g, int i) => Slots(g)[i];

    public static Vec2 Center(GameObject go) => go.GetComponent<RectTransform>()!.screenRect.center;

    public void Tap(GameObject target)
    {
        Assert.True(target.activeInHierarchy, $"'{target.name}' is not shown");
        var c = Center(target);
        Host.Input.PointerMove(c.X, c.Y);
        Host.Step();
        Host.Input.PointerDown(c.X, c.Y);
        Host.Step();
        Host.Input.PointerUp(c.X, c.Y);
        Host.Step();
    }

    public void Press(Vec2 at)
    {
        Host.Input.PointerMove(at.X, at.Y);
        Host.Step();
        Host.Input.PointerDown(at.X, at.Y);
        Host.Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves in a few steps to <paramref name="to"/> and lets go there.</summary>
    public void Drag(Vec2 from, Vec2 to)
    {
        Press(from);
        const int steps = 6;
        for (int i = 1; i <= steps; i++)
        {
            var p = Vec2.Lerp(from, to, i / (float)steps);
            Host.Input.PointerMove(p.X, p.Y);
            Host.Step();
        }
        Host.Input.PointerUp(to.X, to.Y);
        Host.Step();
    }

    public void Drag(CellSlot from, CellSlot to) => Drag(Center(from.gameObject), Center(to.gameObject));

    public void Dispose()
    {
        Host.Dispose();
        _dir.Dispose();
    }
}
