using System.Numerics;
using Gatebreaker.Platform.Rendering;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Platform.AdNetworks;

/// <summary>The words of the house ads, one per kind: the game's own, handed to <see cref="AdScreen.Texts"/>.</summary>
public sealed record AdTexts(string Banner, string Interstitial, string Video, string RewardedVideo)
{
    /// <summary>What an engine's ads say until the game hands in its own.</summary>
    public static AdTexts Plain { get; } = new("House ad", "House ad", "Sponsored video", "Watch to the end for your reward");
}

/// <summary>
/// What the house ads look like: a canvas above everything else that works during the modal pause, with
/// the banner strips at the top of the screen and, while a full-screen ad is up, a card over the whole window
/// with its countdown and its close (or skip) button. Built on first need, it lives for the process; it only
/// mirrors <see cref="AdScreen"/>, which holds the state.
/// </summary>
public sealed class AdOverlay
{
    public const int SortOrder = 1000;
    private static readonly string[] Digits = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];
    private static readonly Color BannerColour = new(0.93f, 0.78f, 0.25f);
    private static readonly Color CardColour = new(0.16f, 0.12f, 0.1f);
    // The close and skip control looks like the game's own buttons: a dark face with a gold rim, a cream bold label.
    private static readonly Color ButtonFace = new(0.3f, 0.22f, 0.17f, 0.96f);
    private static readonly Color ButtonRim = new(1f, 0.85f, 0.45f);
    private static readonly Color LabelColour = new(0.97f, 0.93f, 0.84f);
    private static readonly Vector2 CloseSize = new(96, 96);
    private static readonly Vector2 SkipSize = new(200, 84);
    private const float ControlMargin = 40;
    private static Sprite? _buttonSprite, _cardSprite;

    private readonly Engine _engine;
    private readonly Panel[] _strips = new Panel[2];
    private readonly Text[] _stripTexts = new Text[2];
    private FullScreenAd? _shownAd;
    private int _shownCount = -1;

    internal AdOverlay(Engine engine) => _engine = engine;

    public Canvas? Canvas { get; private set; }
    public Panel? Backdrop { get; private set; }
    public Text? Title { get; private set; }
    public Text? Countdown { get; private set; }
    public Text? TestLabel { get; private set; }
    public Button? CloseButton { get; private set; }
    public Text? CloseLabel { get; private set; }

    /// <summary>The strip of banner <paramref name="i"/> (0 top-most), or null before any banner was shown.</summary>
    public Panel? Strip(int i) => _strips[i];

    internal void Refresh(AdScreen screen)
    {
        var ad = screen.Current;
        bool anyBanner = false;
        var banners = screen.Banners;
        for (int i = 0; i < banners.Count; i++) anyBanner |= banners[i].IsVisible;
        if (Canvas is null || Canvas.IsDestroyed)
        {
            if (ad is null && !anyBanner) return;
            Build(screen);
        }

        int strip = 0;
        for (int i = 0; i < banners.Count && strip < _strips.Length; i++)
        {
            var b = banners[i];
            if (!b.IsVisible) continue;
            var rect = _strips[strip]!.Rect;
            var size = new Vector2(b.Width * 2, b.Height * 2);
            rect.SetAnchor(b.AtTop ? UiBuilder.TopCenter : UiBuilder.BottomCenter);
            rect.SizeDelta = size;
            rect.AnchoredPosition = new Vector2(0, (b.AtTop ? -1 : 1) * (size.Y * 0.5f + strip * size.Y));
            SetActive(_strips[strip]!.GameObject, true);
            strip++;
        }
        for (; strip < _strips.Length; strip++) SetActive(_strips[strip]!.GameObject, false);

        SetActive(Backdrop!.GameObject, ad is not null);
        if (ad is null) { _shownAd = null; return; }
        if (ad != _shownAd)
        {
            _shownAd = ad;
            _shownCount = -1;
            var texts = screen.Texts;
            Title!.Value = ad.Format switch
            {
                AdFormat.Interstitial => texts.Interstitial,
                AdFormat.Video => texts.Video,
                _ => texts.RewardedVideo,
            };
            SetActive(TestLabel!.GameObject, ad.IsTestAd);
            SetActive(CloseButton!.GameObject, ad.Format != AdFormat.RewardedVideo);
            // "Skip" needs a wider face than the close cross, with room round the word.
            var size = ad.Format == AdFormat.Interstitial ? CloseSize : SkipSize;
            var rect = CloseButton.Rect;
            rect.SizeDelta = size;
            rect.AnchoredPosition = new Vector2(-(size.X / 2 + ControlMargin), -(size.Y / 2 + ControlMargin));
        }
        // Texts change only when the whole second shown changes, so a running ad costs no allocation.
        int count = (int)MathF.Ceiling(ad.Format == AdFormat.Interstitial ? ad.CloseIn : ad.Countdown);
        if (count != _shownCount)
        {
            _shownCount = count;
            string digits = Digits[Math.Clamp(count, 0, 9)];
            Countdown!.Value = ad.Format == AdFormat.Interstitial ? "" : digits;
            CloseLabel!.Value = ad.Format == AdFormat.Interstitial ? (count > 0 ? digits : "X") : "Skip";
        }
        CloseButton!.Interactable = ad.CanClose;
    }

    private static void SetActive(GameObject obj, bool active)
    {
        if (obj.ActiveSelf != active) obj.SetActive(active);
    }

    private void Build(AdScreen screen)
    {
        _engine.Build(() =>
        {
            var canvas = UiBuilder.CreateCanvas(_engine, "AdOverlay", SortOrder);
            canvas.WorksDuringModalPause = true;
            _engine.DontDestroyOnLoad(canvas.GameObject);
            Canvas = canvas;
            var root = canvas.Transform;
            for (int i = 0; i < _strips.Length; i++)
            {
                var p = UiBuilder.CreatePanel(root, "Banner" + i, new Vector2(640, 100), anchor: UiBuilder.TopCenter, color: BannerColour);
                p.RaycastTarget = false;
                _strips[i] = p;
                _stripTexts[i] = UiBuilder.CreateText(p.Transform, "Text", screen.Texts.Banner, 30, new Vector2(620, 90),
                    color: new Color(0.2f, 0.1f, 0.05f));
                p.GameObject.SetActive(false);
            }

            var backdrop = UiBuilder.CreateStretched(root, "FullScreenAd").GameObject.AddComponent<Panel>();
            backdrop.Color = new Color(0.02f, 0.02f, 0.03f, 1f);
            Backdrop = backdrop;
            _cardSprite ??= Sprite.RoundedRect(26, CardColour, new Color(0.93f, 0.76f, 0.36f, 0.7f), 2, "ad-card");
            var card = UiBuilder.CreatePanel(backdrop.Transform, "Card", new Vector2(1200, 700), sprite: _cardSprite, color: Color.White);
            Title = UiBuilder.CreateText(card.Transform, "Title", "", 64, new Vector2(1100, 300), new Vector2(0, 120), color: new Color(1f, 0.85f, 0.4f));
            Countdown = UiBuilder.CreateText(card.Transform, "Countdown", "", 96, new Vector2(300, 160), new Vector2(0, -180), color: Color.White);
            TestLabel = UiBuilder.CreateText(card.Transform, "TestAd", "TEST AD", 36, new Vector2(300, 60), new Vector2(0, -310), color: new Color(1f, 0.4f, 0.4f));
            _buttonSprite ??= Sprite.RoundedRect(18, ButtonFace, ButtonRim, 3, "ad-button");
            CloseButton = UiBuilder.CreateButton(backdrop.Transform, "Close", "X", CloseSize,
                new Vector2(-(CloseSize.X / 2 + ControlMargin), -(CloseSize.Y / 2 + ControlMargin)), UiBuilder.TopRight,
                onClick: () => screen.Current?.Close(), sprite: _buttonSprite, fontSize: 38);
            // Dimmed at rest, lit under the pointer, as the game's buttons are.
            CloseButton.NormalTint = new Color(0.8f, 0.78f, 0.76f);
            CloseButton.HighlightedTint = Color.White;
            CloseButton.PressedTint = new Color(0.72f, 0.68f, 0.64f);
            CloseLabel = CloseButton.GameObject.Transform.GetChild(0).GameObject.GetComponent<Text>();
            CloseLabel!.Color = LabelColour;
            CloseLabel.Style = FontStyle.Bold;
            backdrop.GameObject.SetActive(false);
        });
    }
}
