/*
 * Shows full-screen ads and banners by polling: each Update re-reads the current AdShow and the
 * network's banner list and brings the UI objects into line with them. Create comes first and
 * attaches the network; Present then builds the full-screen canvas on first use and reuses it for
 * later shows, resetting the per-show fields each time. Input flows the other way, as button
 * listeners and OnCancel pass presses on to the AdShow or BannerView. Dismiss hides the canvas of
 * an ended show, and Refresh calls it itself when it finds IsOpen false.
 */
using Engine;

namespace Sdk.Ads;

/// <summary>
/// What the player sees of the simulated network: a full-window ad over the game with a countdown, a close
/// button (a rewarded ad's after its countdown, an interstitial's after its skip delay), a click area and a
/// "reward earned" moment; and every loaded, visible banner at its position and size. Drawn through the UI
/// on canvases above every game canvas; it takes the pointer, and Escape or the pad's B is its back key.
/// In the headless host the same overlay is built and the scripted <see cref="AdViewer"/> presses it.
/// </summary>
public sealed class AdOverlay : Component, ICancelHandler
{
    /// <summary>
    /// Higher than BannerOrder, so a full-screen ad is drawn over any banner still showing.
    /// </summary>
    public const int FullScreenOrder = 32000;
    public const int BannerOrder = 31000;

    /// <summary>Canvas units per banner point.</summary>
    public const float BannerScale = 1.5f;

    /// <summary>
    /// Night and Dusk form the full-screen gradient, and Night alone fills a banner. Fizz is the
    /// accent of bubbles, outlines and call-to-action boxes; the last two colour the can's body and
    /// its shaded side.
    /// </summary>
    private static readonly Color Night = Color.Hex("#1B1035");
    private static readonly Color Dusk = Color.Hex("#3C2A7A");
    private static readonly Color Fizz = Color.Hex("#6FE3D4");
    private static readonly Color Can = Color.Hex("#E8508B");
    private static readonly Color CanDark = Color.Hex("#A8306A");

    /// <summary>
    /// Pairs a banner with the object built for it. While the view is hidden or not loaded the
    /// object is merely deactivated; it is destroyed once the view is destroyed or leaves the
    /// network's list.
    /// </summary>
    private struct BannerSlot
    {
        public BannerView view;
        public GameObject go;
    }

    private AdNetwork? _network;
    private AdShow? _show;
    /// <summary>
    /// Null until first needed: Present triggers the full-screen canvas and the first loaded banner
    /// triggers the other.
    /// </summary>
    private Canvas? _full, _bannerCanvas;
    private GameObject? _closeButton, _rewardMoment, _testBadge, _backHint;
    private Button? _close, _adArea;
    private Text? _countdown;
    /// <summary>
    /// The number last written to the countdown, so its text changes once a second instead of every
    /// frame. SecondsLeft is clamped to 0 or more, so -1 matches no real value and forces the first
    /// write.
    /// </summary>
    private int _shownSeconds = -1;
    /// <summary>
    /// Mirrors whether the close button is active; Refresh acts only on a change, so focus is moved
    /// to the button once and not on every frame.
    /// </summary>
    private bool _closeWasShown;
    private readonly List<BannerSlot> _bannerSlots = new(2);
    /// <summary>
    /// Reused for each countdown text, so formatting it needs no new string.
    /// </summary>
    private readonly char[] _buf = new char[48];

    /// <summary>The ad being presented, or null.</summary>
    public AdShow? Show => _show;

    /// <summary>The close button is on screen.</summary>
    public bool CloseVisible => _closeButton is { activeSelf: true } && _full is { gameObject.activeSelf: true };

    /// <summary>The "reward earned" moment is on screen.</summary>
    public bool RewardMomentVisible => _rewardMoment is { activeInHierarchy: true };

    /// <summary>The ad area a click lands on, in screen pixels (for tests and the bot).</summary>
    public Rect AdAreaScreenRect => _adArea?.rectTransform.screenRect ?? default;

    /// <summary>
    /// Does not test visibility: check CloseVisible before aiming a press here. Before the first
    /// Present there is no button and the result is an empty rectangle.
    /// </summary>
    public Rect CloseScreenRect => _close?.rectTransform.screenRect ?? default;

    /// <summary>Visible banners' screen rectangles, for tests.</summary>
    public int VisibleBannerCount
    {
        // Counts active slot objects, so a view's change of state shows here only after the next
        // SyncBanners.
        get
        {
            int n = 0;
            foreach (var s in _bannerSlots) if (s.go.activeSelf) n++;
            return n;
        }
    }

    /// <summary>
    /// Gives an empty rectangle for a view that has no slot, such as one that has not loaded yet.
    /// </summary>
    public Rect BannerScreenRect(BannerView view)
    {
        foreach (var s in _bannerSlots)
            if (s.view == view) return s.go.GetComponent<RectTransform>()?.screenRect ?? default;
        return default;
    }

    internal static AdOverlay Create(AdNetwork network)
    {
        // Kept across scene loads, and the canvases with it, since MakeCanvas parents them under
        // this object.
        var go = new GameObject("AdOverlay") { hideFlags = HideFlags.HideAndDontSave };
        DontDestroyOnLoad(go);
        var overlay = go.AddComponent<AdOverlay>();
        // Assigned after AddComponent, which takes no constructor arguments; until then _network
        // is null, which SyncBanners tolerates.
        overlay._network = network;
        return overlay;
    }

    internal void Present(AdShow show)
    {
        // Must run first: the objects switched below do not exist before the first build.
        BuildFullScreen();
        _show = show;
        // These two resets must match the objects' state set below. If _closeWasShown stayed true
        // from the previous ad, Refresh would see no change and the close button would stay
        // hidden.
        _shownSeconds = -1;
        _closeWasShown = false;
        _full!.gameObject.SetActive(true);
        _closeButton!.SetActive(false);
        _rewardMoment!.SetActive(false);
        _testBadge!.SetActive(show.IsTest);
        _backHint!.SetActive(show.IsRewarded);
        // Fills in the countdown at once instead of leaving the previous ad's text until the next
        // Update; with a delay of 0 seconds it also shows the close button straight away.
        Refresh();
    }

    internal void Dismiss(AdShow show)
    {
        // A late call for an earlier show must not take down the one now on screen.
        if (_show != show) return;
        _show = null;
        _full?.gameObject.SetActive(false);
    }

    protected override void Update()
    {
        Refresh();
        SyncBanners();
    }

    /// <summary>
    /// Passes every cancel press on; AdShow.Back refuses it for an interstitial whose skip delay is
    /// still running, and accepts it for a rewarded ad at any time.
    /// </summary>
    public void OnCancel(BaseEventData eventData) => _show?.Back();

    private void Refresh()
    {
        var show = _show;
        if (show is null || _countdown is null) return;
        // Back and Close end the show through the network, so the end is also picked up here by
        // polling.
        if (!show.IsOpen)
        {
            Dismiss(show);
            return;
        }
        int left = show.SecondsLeft;
        if (left != _shownSeconds)
        {
            _shownSeconds = left;
            WriteCountdown(show, left);
        }
        bool canClose = show.CanClose;
        if (canClose != _closeWasShown)
        {
            _closeWasShown = canClose;
            _closeButton!.SetActive(canClose);
            // Once the close button is up the back key's warning no longer applies.
            _backHint!.SetActive(show.IsRewarded && !canClose);
            // Puts focus on the button the moment it appears, so keyboard or pad can press it
            // without navigating there first.
            if (canClose) _close!.Select();
        }
        bool reward = show.IsRewarded && show.RewardEarned;
        if (_rewardMoment!.activeSelf != reward) _rewardMoment.SetActive(reward);
    }

    private void WriteCountdown(AdShow show, int left)
    {
        // At zero the text is cleared, because the close button takes over. SecondsLeft rounds up:
        // 2.1 seconds left reads 3, and the text goes only when the full time has passed.
        if (left <= 0)
        {
            _countdown!.SetText(ReadOnlySpan<char>.Empty);
            return;
        }
        var span = _buf.AsSpan();
        string head = show.IsRewarded ? AdCopy.RewardIn : AdCopy.SkipIn;
        // TryWrite fails if the text exceeds the 48 characters of _buf; the countdown then keeps
        // its previous text.
        if (span.TryWrite($"{head}{left}{AdCopy.Seconds}", out int n)) _countdown!.SetText(span[..n]);
    }

    // ---- banners -------------------------------------------------------------------------------

    private void SyncBanners()
    {
        var banners = _network?.Banners;
        if (banners is null) return;
        // Runs backwards so that RemoveAt does not shift slots still to be visited.
        for (int i = _bannerSlots.Count - 1; i >= 0; i--)
        {
            var slot = _bannerSlots[i];
            if (slot.view.IsDestroyed || !Contains(banners, slot.view))
            {
                Destroy(slot.go);
                _bannerSlots.RemoveAt(i);
                continue;
            }
            bool visible = slot.view.IsLoaded() && slot.view.IsVisible;
            if (slot.go.activeSelf != visible) slot.go.SetActive(visible);
            // Repeated each frame while visible, so a changed position or size takes effect
            // without rebuilding the banner.
            if (visible) Place(slot.go.GetComponent<RectTransform>()!, slot.view);
        }
        for (int i = 0; i < banners.Count; i++)
        {
            var view = banners[i];
            // Objects are built only after a load has filled, and HasSlot prevents a second one
            // for the same view.
            if (view.IsDestroyed || HasSlot(view) || !view.IsLoaded()) continue;
            _bannerSlots.Add(new BannerSlot { view = view, go = BuildBanner(view) });
        }
    }

    private static bool Contains(IReadOnlyList<BannerView> list, BannerView view)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == view) return true;
        return false;
    }

    private bool HasSlot(BannerView view)
    {
        foreach (var s in _bannerSlots) if (s.view == view) return true;
        return false;
    }

    /// <summary>
    /// Anchor and pivot share the same point, so a zero offset sets the banner flush against its
    /// edge or corner. A Bottom banner 50 points high gets anchor (0.5, 0) and height 50 * 1.5 = 75
    /// units.
    /// </summary>
    private static void Place(RectTransform rt, BannerView view)
    {
        Vec2 anchor = view.Position switch
        {
            AdPosition.Top => new Vec2(0.5f, 1f),
            AdPosition.Bottom => new Vec2(0.5f, 0f),
            AdPosition.TopLeft => new Vec2(0f, 1f),
            AdPosition.TopRight => new Vec2(1f, 1f),
            AdPosition.BottomLeft => new Vec2(0f, 0f),
            AdPosition.BottomRight => new Vec2(1f, 0f),
            _ => new Vec2(0.5f, 0.5f),
        };
        float h = view.Size.Height * BannerScale;
        if (view.Size.IsFullWidth)
        {
            // Anchors at both sides stretch the banner across the canvas; a width delta of 0 then
            // means exactly the parent's width, and view.Size.Width is not used.
            rt.anchorMin = new Vec2(0f, anchor.Y);
            rt.anchorMax = new Vec2(1f, anchor.Y);
            rt.pivot = new Vec2(0.5f, anchor.Y);
            rt.sizeDelta = new Vec2(0f, h);
        }
        else
        {
            rt.anchorMin = anchor;
            rt.anchorMax = anchor;
            rt.pivot = anchor;
            rt.sizeDelta = new Vec2(view.Size.Width * BannerScale, h);
        }
        rt.anchoredPosition = Vec2.Zero;
    }

    private GameObject BuildBanner(BannerView view)
    {
        _bannerCanvas ??= MakeCanvas("AdBannerCanvas", BannerOrder);
        var box = AdStyle.Widgets.Box(_bannerCanvas.transform, "Banner", Vec2.Zero, Vec2.Zero, Night, 8f, AdStyle.Gold, 2f);
        var rt = box.rectTransform;
        Place(rt, view);
        var button = box.gameObject.AddComponent<Button>();
        button.targetGraphic = box;
        button.navigable = false;
        button.onClick.AddListener(view.Click);
        // From 200 points up the icon sits above the text; lower banners put them side by side.
        bool tall = view.Size.Height >= 200;
        // Leaves a 16-unit margin, capped at 90: a height of 50 points gives 75 - 16 = 59, while
        // 250 points gives 359, cut to 90.
        float iconSize = MathF.Min(view.Size.Height * BannerScale - 16f, 90f);
        var icon = CanIcon(box.transform, iconSize);
        var irt = icon.GetComponent<RectTransform>()!;
        irt.SetAnchors(tall ? new Vec2(0.5f, 0.65f) : new Vec2(0f, 0.5f), tall ? new Vec2(0.5f, 0.65f) : new Vec2(0f, 0.5f));
        irt.anchoredPosition = tall ? Vec2.Zero : new Vec2(iconSize * 0.5f + 12f, 0f);
        var line = AdStyle.Widgets.Label(box.transform, AdCopy.BannerLine, tall ? 22f : 20f, tall ? TextAnchor.LowerCenter : TextAnchor.MiddleLeft, AdStyle.TextLight, 10f, "Line");
        // In the low layout the text starts past the icon, at 59 + 24 = 83 units for a 50-point
        // banner, and stops 150 units short of the right edge to leave room for the call-to-action
        // box.
        line.rectTransform.offsetMin = tall ? new Vec2(10f, 50f) : new Vec2(iconSize + 24f, 4f);
        line.rectTransform.offsetMax = new Vec2(tall ? -10f : -150f, -4f);
        line.resizeTextForBestFit = true;
        line.resizeTextMinSize = 10f;
        line.horizontalOverflow = HorizontalWrapMode.Wrap;
        var badge = Badge(box.transform, AdCopy.Badge, 16f);
        var brt = badge.rectTransform;
        brt.SetAnchors(new Vec2(1f, 1f), new Vec2(1f, 1f));
        brt.anchoredPosition = new Vec2(-28f, -14f);
        var cta = AdStyle.Widgets.Box(box.transform, "Cta", Vec2.Zero, new Vec2(90f, MathF.Min(44f, view.Size.Height * BannerScale - 20f)), Fizz, 10f, AdStyle.Ink, 2f);
        cta.raycastTarget = false;
        cta.rectTransform.SetAnchors(new Vec2(1f, tall ? 0f : 0.5f), new Vec2(1f, tall ? 0f : 0.5f));
        cta.rectTransform.anchoredPosition = tall ? new Vec2(-60f, 30f) : new Vec2(-60f, -4f);
        AdStyle.Widgets.Label(cta.transform, AdCopy.BannerCta, 18f, TextAnchor.MiddleCenter, AdStyle.TextDark, 4f);
        // The children would otherwise catch the pointer ahead of the box that carries the button.
        // This must come after all of them are added, or a later one would be missed.
        var graphics = new List<Graphic>();
        box.gameObject.GetComponentsInChildren(graphics, includeInactive: true);
        foreach (var g in graphics) if (g != box) g.raycastTarget = false;
        return box.gameObject;
    }

    // ---- full-screen ad --------------------------------------------------------------------------

    private void BuildFullScreen()
    {
        // One canvas serves all shows, so nothing specific to a single ad may be fixed here;
        // Present and Refresh set that.
        if (_full != null) return;
        _full = MakeCanvas("AdFullScreenCanvas", FullScreenOrder);
        var root = _full.gameObject;
        var scope = root.AddComponent<SelectionScope>();

        var bg = AdStyle.Widgets.StretchedBox(root.transform, "Backdrop", Color.white);
        bg.sprite = AdStyle.Widgets.GradientSprite(Night, Dusk);
        bg.raycastTarget = true; // nothing beneath gets the pointer

        // The click area: the product and its pitch.
        var area = AdStyle.Widgets.Box(root.transform, "AdArea", new Vec2(0f, 10f), new Vec2(980f, 520f), Color.white.WithAlpha(0.05f), 28f, Fizz.WithAlpha(0.35f), 2f);
        _adArea = area.gameObject.AddComponent<Button>();
        _adArea.targetGraphic = area;
        _adArea.navigable = false;
        // Reads _show at the moment of the click, not when built, so the same button works for
        // each later ad and does nothing between ads.
        _adArea.onClick.AddListener(() => _show?.Click());

        for (int i = 0; i < 9; i++)
        {
            // Scatters nine bubbles by fixed arithmetic, so the layout is the same each time. For
            // i = 1: x = -323, 53 % 7 = 4 gives y = 50, and r = 17.
            float x = -420f + i * 97f, y = -170f + (i * 53 % 7) * 55f, r = 10f + (i % 3) * 7f;
            var bubble = AdStyle.Widgets.Box(area.transform, "Bubble", new Vec2(x, y), new Vec2(r * 2f, r * 2f), Fizz.WithAlpha(0.22f), r, Fizz.WithAlpha(0.6f), 2f);
            bubble.raycastTarget = false;
        }
        var can = CanIcon(area.transform, 300f);
        can.GetComponent<RectTransform>()!.anchoredPosition = new Vec2(-260f, 0f);

        var title = AdStyle.Widgets.Text(area.transform, "Product", AdCopy.Product, new Vec2(170f, 120f), new Vec2(560f, 90f), 72f, TextAnchor.MiddleLeft, AdStyle.GoldLight);
        title.shadowColor = AdStyle.Ink;
        title.shadowOffset = new Vec2(3f, -3f);
        var tag = AdStyle.Widgets.Text(area.transform, "Tagline", AdCopy.Tagline, new Vec2(170f, 20f), new Vec2(560f, 90f), 28f, TextAnchor.UpperLeft, AdStyle.TextLight);
        tag.horizontalOverflow = HorizontalWrapMode.Wrap;
        var cta = AdStyle.Widgets.Box(area.transform, "LearnMore", new Vec2(40f, -110f), new Vec2(300f, 76f), Fizz, AdStyle.ButtonRadius, AdStyle.Ink, 3f);
        cta.raycastTarget = false;
        AdStyle.Widgets.Label(cta.transform, AdCopy.LearnMore, 28f, TextAnchor.MiddleCenter, AdStyle.TextDark, 8f);
        var fine = AdStyle.Widgets.Text(area.transform, "Fine", AdCopy.Fine, new Vec2(170f, -215f), new Vec2(560f, 40f), 18f, TextAnchor.MiddleLeft, AdStyle.TextDim);
        fine.horizontalOverflow = HorizontalWrapMode.Wrap;

        var badge = Badge(root.transform, AdCopy.Badge, 22f);
        badge.rectTransform.SetAnchors(new Vec2(0f, 1f), new Vec2(0f, 1f));
        badge.rectTransform.anchoredPosition = new Vec2(60f, -36f);
        var test = Badge(root.transform, AdCopy.TestBadge, 18f);
        test.rectTransform.SetAnchors(new Vec2(0f, 1f), new Vec2(0f, 1f));
        test.rectTransform.anchoredPosition = new Vec2(190f, -36f);
        _testBadge = test.gameObject;

        _countdown = AdStyle.Widgets.Text(root.transform, "Countdown", "", Vec2.Zero, new Vec2(300f, 50f), 28f, TextAnchor.MiddleRight, AdStyle.TextLight);
        _countdown.rectTransform.SetAnchors(new Vec2(1f, 1f), new Vec2(1f, 1f));
        _countdown.rectTransform.anchoredPosition = new Vec2(-250f, -36f);
        _countdown.shadowColor = AdStyle.Ink;

        _close = AdStyle.Widgets.Button(root.transform, "BtnClose", AdCopy.Close, Vec2.Zero, new Vec2(180f, 60f), UiBuilder.ButtonKind.Primary, 24f);
        _close.rectTransform.SetAnchors(new Vec2(1f, 1f), new Vec2(1f, 1f));
        _close.rectTransform.anchoredPosition = new Vec2(-110f, -42f);
        _close.onClick.AddListener(() => _show?.Close());
        _closeButton = _close.gameObject;
        scope.firstSelected = _closeButton;
        // Cancel is bound to no button; OnCancel handles it, since a rewarded ad can be left
        // before its close button appears.
        scope.cancelButton = null;

        var hint = AdStyle.Widgets.Text(root.transform, "BackHint", AdCopy.BackHint, Vec2.Zero, new Vec2(600f, 36f), 18f, TextAnchor.MiddleCenter, AdStyle.TextDim);
        hint.rectTransform.SetAnchors(new Vec2(0.5f, 0f), new Vec2(0.5f, 0f));
        hint.rectTransform.anchoredPosition = new Vec2(0f, 30f);
        _backHint = hint.gameObject;

        var moment = AdStyle.Widgets.Panel(root.transform, "RewardEarned", new Vec2(0f, -296f), new Vec2(460f, 80f));
        moment.raycastTarget = false;
        var star = AdStyle.Widgets.Box(moment.transform, "Star", new Vec2(-170f, 0f), new Vec2(64f, 64f), Color.white);
        star.sprite = AdStyle.Widgets.StarSprite();
        star.raycastTarget = false;
        AdStyle.Widgets.Text(moment.transform, "Text", AdCopy.RewardEarned, new Vec2(40f, 0f), new Vec2(340f, 60f), 34f, TextAnchor.MiddleCenter, AdStyle.GoldLight);
        // The object to switch is the parent of the image that Panel returns, so whatever else
        // hangs under that parent is shown and hidden with it.
        _rewardMoment = moment.transform.parent!.gameObject;
        // Building alone shows nothing; Present activates the canvas.
        root.SetActive(false);
    }

    private Canvas MakeCanvas(string name, int order)
    {
        var canvas = AdStyle.Widgets.Canvas(name, order);
        canvas.gameObject.hideFlags = HideFlags.HideAndDontSave;
        canvas.transform.SetParent(transform, false);
        return canvas;
    }

    /// <summary>
    /// Estimates the width from the character count instead of measuring the text: 4 characters at
    /// size 18 give 4 * 18 * 0.62 + 26, about 70.6 units.
    /// </summary>
    private static Image Badge(Transform parent, string text, float size)
    {
        var box = AdStyle.Widgets.Box(parent, "Badge", Vec2.Zero, new Vec2(text.Length * size * 0.62f + 26f, size + 14f), AdStyle.Gold, 6f, AdStyle.Ink, 2f);
        box.raycastTarget = false;
        AdStyle.Widgets.Label(box.transform, text, size, TextAnchor.MiddleCenter, AdStyle.TextDark, 4f);
        return box;
    }

    /// <summary>The imaginary soda can: body, rim, label band and a star.</summary>
    private static GameObject CanIcon(Transform parent, float height)
    {
        // All parts scale from the height, so one drawing serves both uses: 300 gives a width of
        // 165 and an outline of 3.6, while at 90 the outline would be 1.08 and is held at 2.
        float w = height * 0.55f;
        var root = AdStyle.Widgets.Rect(parent, "Can", Vec2.Zero, new Vec2(w, height));
        var body = AdStyle.Widgets.StretchedBox(root.transform, "Body", Can, 0f, w * 0.22f, AdStyle.Ink, MathF.Max(2f, height * 0.012f));
        body.raycastTarget = false;
        var shade = AdStyle.Widgets.Box(root.transform, "Shade", new Vec2(w * 0.28f, 0f), new Vec2(w * 0.18f, height * 0.8f), CanDark.WithAlpha(0.7f), w * 0.08f);
        shade.raycastTarget = false;
        var rimTop = AdStyle.Widgets.Box(root.transform, "RimTop", new Vec2(0f, height * 0.46f), new Vec2(w * 0.9f, height * 0.07f), AdStyle.TextDim, height * 0.03f, AdStyle.Ink, 1.5f);
        rimTop.raycastTarget = false;
        var band = AdStyle.Widgets.Box(root.transform, "Band", new Vec2(0f, -height * 0.02f), new Vec2(w * 0.98f, height * 0.3f), Fizz, 4f, AdStyle.Ink, 1.5f);
        band.raycastTarget = false;
        var star = AdStyle.Widgets.Box(band.transform, "Star", Vec2.Zero, new Vec2(height * 0.24f, height * 0.24f), Color.white);
        star.sprite = AdStyle.Widgets.StarSprite();
        star.raycastTarget = false;
        var shine = AdStyle.Widgets.Box(root.transform, "Shine", new Vec2(-w * 0.28f, height * 0.1f), new Vec2(w * 0.1f, height * 0.55f), Color.white.WithAlpha(0.45f), w * 0.05f);
        shine.raycastTarget = false;
        return root.gameObject;
    }
}
