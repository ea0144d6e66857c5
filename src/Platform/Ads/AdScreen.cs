/*
 * Builds one tree of widgets up front, then refreshes it each frame by polling the service, so no
 * ad has to notify it. Create attaches the component to its own canvas, hands over the service and
 * canvas, and calls Build, which fills the widget fields that the update methods later dereference
 * without null checks. LateUpdate then copies the first visible banner and the open full-screen ad
 * into those widgets. Input travels back the other way: clicks and keys call Click or Close on the
 * ad, and the next refresh shows the outcome.
 */
using System.Globalization;
using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.UI;

namespace Streetline.Platform.Ads;

/// <summary>
/// What the simulated ad network puts on screen, drawn with the interface toolkit above everything else: the banner
/// strip at the bottom with its house advertisement, and the full-screen interstitial or rewarded video with its
/// close control and progress. It reads the service's state every frame and survives scene loads.
/// </summary>
public sealed class AdScreen : Component
{
    public const int SortOrder = 10_000;

    private static readonly UiColor s_banner = UiColor.FromBytes(250, 206, 48);
    private static readonly UiColor s_bannerText = UiColor.FromBytes(28, 24, 12);

    /// <summary>
    /// These fields stay null until Create and Build have run, which is why the public properties
    /// fall back to null, empty text or 0.
    /// </summary>
    private AdService? _service;
    private Canvas? _canvas;
    private RectLayout? _bannerStrip;
    private TextLabel? _bannerTitle;
    private TextLabel? _bannerText;
    private SceneObject? _fullScreen;
    private TextLabel? _kind;
    private TextLabel? _title;
    private TextLabel? _text;
    /// <summary>
    /// Holds the fill image; its parent is the track, so moving or hiding the whole bar goes
    /// through the parent.
    /// </summary>
    private Image? _progress;
    private TextLabel? _status;
    private Button? _close;
    private TextLabel? _closeCaption;
    private SceneObject? _badge;
    private SceneObject? _countdown;
    private Image? _countdownRing;
    private TextLabel? _countdownText;
    private TextLabel? _hint;

    /// <summary>The banner strip, shown while a banner is on screen.</summary>
    public SceneObject? BannerStrip => _bannerStrip?.SceneObject;

    /// <summary>The full-screen panel, shown while an interstitial or rewarded video is open.</summary>
    public SceneObject? FullScreenPanel => _fullScreen;

    /// <summary>
    /// UpdateFullScreen rewrites Interactable every frame while an ad is open, so a value set from
    /// outside does not last.
    /// </summary>
    public Button? CloseButton => _close;

    /// <summary>The close control's caption: "CLOSE", or "CLOSE IN n" while an interstitial cannot be closed yet.</summary>
    public string CloseCaption => _closeCaption?.Text ?? string.Empty;

    /// <summary>The rewarded video's progress bar, 0 to 1.</summary>
    public float Progress => _progress?.FillAmount ?? 0f;

    /// <summary>Creates the screen for a service in the engine's process-wide scene.</summary>
    internal static AdScreen Create(Engine engine, AdService service)
    {
        var canvas = UiFactory.CreateCanvas(engine.PersistentScene, "AdScreen", SortOrder);
        // The component exists before its service and canvas are assigned, and Build must come
        // last because it fills the fields that LateUpdate relies on.
        var screen = canvas.SceneObject.AddComponent<AdScreen>();
        screen._service = service;
        screen._canvas = canvas;
        screen.Build();
        return screen;
    }

    protected override void LateUpdate()
    {
        // Covers an update that arrives before Create has assigned both fields; Build's widgets
        // would not exist yet either.
        if (_service is null || _canvas is null)
        {
            return;
        }
        UpdateBanner();
        UpdateFullScreen();
    }

    private void Build()
    {
        var root = Transform;
        var strip = UiFactory.CreateImage(root, "Banner", s_banner);
        _bannerStrip = UiFactory.Rect(strip);
        // Anchors at both bottom corners stretch the strip across the full width, and the bottom
        // pivot makes extra height grow upwards. The height of 90 is a starting value that
        // UpdateBanner replaces whenever a banner shows.
        _bannerStrip.AnchorMin = new Vector2(0f, 0f);
        _bannerStrip.AnchorMax = new Vector2(1f, 0f);
        _bannerStrip.Pivot = new Vector2(0.5f, 0f);
        _bannerStrip.SizeDelta = new Vector2(0f, 90f);
        var banner = strip.SceneObject.AddComponent<Button>();
        // The banner is looked up at the moment of the click, so the listener holds no ad and
        // keeps working as banners come and go.
        banner.OnClick.AddListener(() => _service?.FirstVisibleBanner()?.Click());
        var badge = UiFactory.CreateImage(strip.Transform, "Badge", s_bannerText);
        badge.CornerRadius = 6f;
        // Lets clicks on the badge reach the strip's button beneath it.
        badge.RaycastTarget = false;
        // The badge's left edge sits 60 units in (the pivot is its anchor), so it spans 60 to 124.
        UiFactory.Rect(badge).Place(new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(64f, 40f));
        var badgeText = UiFactory.CreateText(badge.Transform, "Text", "AD", 24f, color: s_banner, bold: true);
        badgeText.RaycastTarget = false;
        _bannerTitle = UiFactory.CreateText(strip.Transform, "Title", string.Empty, 32f, TextAlignment.MiddleLeft, s_bannerText, bold: true);
        // Stretch takes insets in the order left, bottom, right, top. The left inset of 148 leaves
        // 24 units after the badge, which ends at 124.
        UiFactory.Rect(_bannerTitle).Stretch(148f, 0f, 900f, 0f);
        _bannerText = UiFactory.CreateText(strip.Transform, "Text", string.Empty, 28f, TextAlignment.MiddleLeft, s_bannerText);
        UiFactory.Rect(_bannerText).Stretch(780f, 0f, 40f, 0f);
        _bannerStrip.SceneObject.SetActive(false);

        // Full screen: a dark backdrop that takes every click, and a card with the creative and its controls.
        var backdrop = UiFactory.CreateImage(root, "FullScreen", new UiColor(0.02f, 0.03f, 0.05f, 0.94f));
        UiFactory.Rect(backdrop).Stretch();
        _fullScreen = backdrop.SceneObject;
        var card = UiFactory.CreatePanel(backdrop.Transform, "Card", new Vector2(1100f, 640f));
        _kind = UiFactory.CreateText(card.Transform, "Kind", "ADVERTISEMENT", 26f, TextAlignment.UpperLeft, UiTheme.Default.MutedText, bold: true);
        UiFactory.Rect(_kind).Stretch(60f, 0f, 60f, 50f);
        // The creative: a bright poster band the title stands on, as a house advertisement would look.
        var hero = UiFactory.CreateImage(card.Transform, "Poster", UiColor.FromBytes(24, 118, 168));
        hero.CornerRadius = 18f;
        hero.RaycastTarget = false;
        // In the 640-unit card this leaves a band 174 high (640 - 370 - 96), from 370 to 544 above
        // the card's bottom edge. The title below spans 392 to 540, so moving one means moving the
        // other.
        UiFactory.Rect(hero).Stretch(50f, 370f, 50f, 96f);
        var stripe = UiFactory.CreateImage(hero.Transform, "Stripe", UiColor.FromBytes(250, 206, 48));
        stripe.RaycastTarget = false;
        // Insetting the top by 160 in the 174-high poster leaves a stripe 14 units high along its
        // lower edge, 8 units clear of the title.
        UiFactory.Rect(stripe).Stretch(0f, 0f, 0f, 160f);
        _title = UiFactory.CreateText(card.Transform, "Title", string.Empty, 64f, TextAlignment.MiddleCenter, UiColor.White, bold: true);
        _title.ShadowColor = new UiColor(0f, 0f, 0f, 0.45f);
        UiFactory.Rect(_title).Stretch(60f, 392f, 60f, 100f);
        _text = UiFactory.CreateText(card.Transform, "Text", string.Empty, 36f, TextAlignment.MiddleCenter);
        UiFactory.Rect(_text).Stretch(80f, 262f, 80f, 290f);
        _progress = UiFactory.CreateFillBar(card.Transform, "Progress", new Vector2(900f, 22f), 0f, UiTheme.Default.Accent);
        // CreateFillBar returns the inner fill, so the offset goes to its parent, the track;
        // moving the fill alone would pull it out of the bar.
        UiFactory.Rect(_progress.Transform.Parent!.SceneObject.GetComponent<Image>()!).AnchoredPosition = new Vector2(0f, -70f);
        _status = UiFactory.CreateText(card.Transform, "Status", string.Empty, 30f, TextAlignment.MiddleCenter, UiTheme.Default.MutedText);
        UiFactory.Rect(_status).Stretch(60f, 150f, 60f, 440f);
        _close = UiFactory.CreateButton(card.Transform, "Close", "CLOSE", new Vector2(340f, 84f));
        UiFactory.Rect(_close).Place(new Vector2(0.5f, 0f), new Vector2(0f, 44f), new Vector2(340f, 84f));
        // Depends on CreateButton naming its caption child "Text"; under another name the lookup
        // would fail here, during Build.
        _closeCaption = _close.Transform.Find("Text")!.SceneObject.GetComponent<TextLabel>();
        _close.OnClick.AddListener(() => _service?.OpenAd?.Close());
        _hint = UiFactory.CreateText(card.Transform, "Hint", "Enter or A to close", 24f, TextAlignment.MiddleRight, UiTheme.Default.MutedText);
        UiFactory.Rect(_hint).Place(new Vector2(1f, 0f), new Vector2(-40f, 70f), new Vector2(300f, 40f));

        // The AD mark for an interstitial, a countdown ring for a rewarded video, both in the card's top corner.
        var mark = UiFactory.CreateImage(card.Transform, "Badge", s_banner);
        mark.CornerRadius = 8f;
        mark.RaycastTarget = false;
        UiFactory.Rect(mark).Place(new Vector2(1f, 1f), new Vector2(-50f, -26f), new Vector2(70f, 44f));
        UiFactory.CreateText(mark.Transform, "Text", "AD", 26f, color: s_bannerText, bold: true);
        _badge = mark.SceneObject;
        var ring = UiFactory.CreateImage(card.Transform, "Countdown", UiTheme.Default.Track);
        // Half of the 80-unit side, which rounds the square into a circle; the size and the radius
        // must change together.
        ring.CornerRadius = 40f;
        ring.RaycastTarget = false;
        UiFactory.Rect(ring).Place(new Vector2(1f, 1f), new Vector2(-40f, -16f), new Vector2(80f, 80f));
        _countdownRing = UiFactory.CreateImage(ring.Transform, "Fill", UiTheme.Default.Accent);
        _countdownRing.Type = ImageType.Filled;
        _countdownRing.FillMethod = FillMethod.Radial360;
        _countdownRing.RaycastTarget = false;
        UiFactory.Rect(_countdownRing).Stretch();
        var hole = UiFactory.CreateImage(ring.Transform, "Hole", new UiColor(0.07f, 0.09f, 0.13f));
        // Insets of 9 leave a 62-unit square, and a radius of 31 makes it a circle. It covers the
        // middle of the radial fill, so a rim 9 units wide remains visible as the ring.
        hole.CornerRadius = 31f;
        hole.RaycastTarget = false;
        UiFactory.Rect(hole).Stretch(9f, 9f, 9f, 9f);
        _countdownText = UiFactory.CreateText(ring.Transform, "Seconds", string.Empty, 34f, color: UiColor.White, bold: true);
        _countdown = ring.SceneObject;
        _fullScreen.SetActive(false);
    }

    private void UpdateBanner()
    {
        var banner = _service!.FirstVisibleBanner();
        // An open full-screen ad hides the banner strip, which returns by itself once OpenAd is
        // null and a banner is still on screen.
        bool show = banner is not null && _service.OpenAd is null;
        _bannerStrip!.SceneObject.SetActive(show);
        if (!show)
        {
            return;
        }
        var creative = banner!.Creative;
        _bannerTitle!.Text = creative?.Title ?? string.Empty;
        _bannerText!.Text = creative?.Text ?? string.Empty;
        float pixels = banner.HeightFor(Engine.Device.ScreenHeight);
        // HeightFor works in screen pixels while the layout uses canvas units, hence the division:
        // 100 pixels at a scale of 0.5 become 200 units. The floor of 0.01 prevents division by
        // zero.
        _bannerStrip.SizeDelta = new Vector2(0f, pixels / MathF.Max(0.01f, _canvas!.ScaleFactor));
    }

    /// <summary>
    /// Prebuilt strings for 0 to 99 spare the countdown a new string every frame.
    /// </summary>
    private static readonly string[] s_seconds = [.. Enumerable.Range(0, 100).Select(i => i.ToString(CultureInfo.InvariantCulture))];

    /// <summary>
    /// Values outside the table are clamped to its ends, so 130 shows as "99" and -1 as "0".
    /// </summary>
    private static string CountdownText(int seconds) => s_seconds[Math.Clamp(seconds, 0, s_seconds.Length - 1)];

    /// <summary>Enter, Space, Esc or the pad's South or East button close the ad once it may be closed.</summary>
    private void CloseOnKeys(FullScreenAd ad)
    {
        var input = Engine.Input;
        bool pressed = input.GetKeyDown(Input.Key.Enter) || input.GetKeyDown(Input.Key.Space) || input.GetKeyDown(Input.Key.Escape)
            || input.GetGamepadButtonDown(Input.GamepadButton.South) || input.GetGamepadButtonDown(Input.GamepadButton.East);
        // A press made before the ad can close is dropped, not remembered, so the player has to
        // press again.
        if (pressed && ad.CanClose)
        {
            ad.Close();
        }
    }

    private void UpdateFullScreen()
    {
        var ad = _service!.OpenAd;
        // The panel's visibility follows OpenAd here and nowhere else after Build, so an ad closed
        // later in this method stays drawn until the next update.
        _fullScreen!.SetActive(ad is not null);
        if (ad is null)
        {
            return;
        }
        _title!.Text = ad.Creative?.Title ?? string.Empty;
        _text!.Text = ad.Creative?.Text ?? string.Empty;
        // Both kinds of ad share one card, so each path must set every widget that differs between
        // them; one left out would keep what the previous ad put there.
        if (ad is RewardedAd rewarded)
        {
            _kind!.Text = "REWARDED VIDEO";
            _progress!.Transform.Parent!.SceneObject.SetActive(true);
            _progress.FillAmount = rewarded.Progress;
            // Clamped at zero for when elapsed time passes the video's length. Rounding up below
            // makes 4.2 seconds left read as 5, so 0 never appears while time remains.
            float left = MathF.Max(0f, rewarded.VideoSeconds - rewarded.ElapsedSeconds);
            _badge!.SetActive(false);
            _countdown!.SetActive(true);
            // Runs opposite to the progress bar: at a progress of 0.75 the ring is a quarter full.
            _countdownRing!.FillAmount = 1f - rewarded.Progress;
            _countdownText!.Text = rewarded.IsWatchedToEnd ? "✓" : CountdownText((int)MathF.Ceiling(left));
            _hint!.Text = "Enter or A to close";
            _status!.Text = rewarded.IsWatchedToEnd
                ? "Reward earned!"
                : string.Create(CultureInfo.InvariantCulture, $"Reward in {MathF.Ceiling(left):0} s (closing now pays nothing)");
            _closeCaption!.Text = "CLOSE";
            // Unlike an interstitial, the button is enabled from the start, because leaving early
            // is allowed at the cost of the reward.
            _close!.Interactable = true;
            CloseOnKeys(ad);
            return;
        }
        CloseOnKeys(ad);
        _kind!.Text = "ADVERTISEMENT";
        _progress!.Transform.Parent!.SceneObject.SetActive(false);
        _badge!.SetActive(true);
        _countdown!.SetActive(false);
        // The hint stays blank while CloseOnKeys would ignore the keys it mentions.
        _hint!.Text = ad.CanClose ? "Enter or A to close" : string.Empty;
        _status!.Text = string.Empty;
        bool canClose = ad.CanClose;
        _close!.Interactable = canClose;
        // The countdown needs an interstitial that cannot close yet; any other ad reads "CLOSE".
        // Rounding up turns 2.3 seconds into "CLOSE IN 3".
        _closeCaption!.Text = canClose || ad is not InterstitialAd interstitial
            ? "CLOSE"
            : string.Create(CultureInfo.InvariantCulture, $"CLOSE IN {MathF.Ceiling(interstitial.SecondsUntilClosable):0}");
    }
}
