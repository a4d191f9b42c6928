/*
 * Assembles the ad and consent screens widget by widget and wires them to the components that run
 * them. Build is the only public method: it makes the canvas and its AdOverlayControl, and the
 * private builders hang their widgets under that canvas, store the ones that change later in
 * fields of the overlay or the consent manager, and subscribe the buttons to their handlers. The
 * ad and remote controllers come last, once those fields are filled. Banner, full-screen ads and
 * consent windows all start inactive and nothing here shows them; that is left to whatever holds
 * the stored references.
 */
namespace Zelquin.Game.Services;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Ui;
using Zelquin.Game.Core;
using Zelquin.Game.Menu;

/// <summary>
/// Builds, once per world, the long-lived service objects (the ad controller, the consent manager and the remote
/// configuration) and the screens they show on a canvas kept across scenes and drawn above every level canvas: the
/// banner strip, the consent windows and the full-screen ads.
/// </summary>
public static class ServiceScreens
{
    /// <summary>The service canvas draws (and takes the pointer) above the level's canvas.</summary>
    public const int SortOrder = 100;

    /// <summary>The banner strip's height in reference units; the level screens keep their bottom widgets above it.</summary>
    public const float BannerHeight = 150f;

    /// <summary>
    /// Laid over the whole screen behind a consent card; at 0.62 alpha the scene behind is darkened
    /// but not hidden.
    /// </summary>
    private static readonly Color Dim = new(0.03f, 0.04f, 0.12f, 0.62f);
    private static readonly Color Card = Color.FromHex("#F7F8FC");
    /// <summary>
    /// Colours the ad tags and the FREE TO PLAY label too, so a new value must stay readable on
    /// yellow and on white as well as on the pale cards and switch rows.
    /// </summary>
    private static readonly Color CardInk = Color.FromHex("#1B1F3B");
    private static readonly Color SoftInk = Color.FromHex("#474E6E");
    /// <summary>
    /// Marks the buttons that give consent or save the switches: ACCEPT, ACCEPT ALL and SAVE MY
    /// CHOICES.
    /// </summary>
    private static readonly Color Accept = Color.FromHex("#35C46A");
    /// <summary>
    /// Wider in use than its name: CHOOSE SETTINGS, OK and REVIEW take it as well as REFUSE, so a
    /// change here recolours all four buttons.
    /// </summary>
    private static readonly Color Refuse = Color.FromHex("#3D8BFF");
    /// <summary>
    /// The muted colour of MANAGE DATA SETTINGS, KEEP MY CHOICE and the corner buttons of the
    /// consent cards.
    /// </summary>
    private static readonly Color Plain = Color.FromHex("#7A819E");
    private static readonly Color Night = Color.FromHex("#141830");

    /// <summary>Makes the service objects and their canvas, unless this world has them already.</summary>
    public static void Build(World world)
    {
        // Either sign of an earlier build is enough to stop, which keeps a repeated call from
        // stacking a second canvas and a second set of handlers. The check is all or nothing: when
        // one piece is found, no other piece is looked for or added.
        if (AdController.HasInstance || world.FindComponent<AdOverlayControl>() is not null)
        {
            return;
        }

        var canvas = Widgets.CreateCanvas(world, "ServiceCanvas", SortOrder, keptAcrossLoads: true);
        var overlay = canvas.SceneObject.AddComponent<AdOverlayControl>();
        // The cast gives null, not an exception, when the platform's ad service does not implement
        // IDrawnAdNetwork, so code that reads Network has to allow for null.
        overlay.Network = world.Platform.Ads as IDrawnAdNetwork;
        BuildBanner(canvas.Transform, overlay);

        var consentObject = world.CreateObject("GDPRConsentManager");
        // The manager must exist before its windows because the buttons subscribe to methods of
        // this very instance. Its window fields are filled only by the next call, so anything that
        // runs while the component is being added cannot count on them yet.
        var consent = consentObject.AddComponent<GDPRConsentManager>();
        BuildConsentWindows(canvas.Transform, consent);

        BuildInterstitial(canvas.Transform, overlay);
        BuildRewarded(canvas.Transform, overlay);

        // Added after the overlay has its banner, interstitial and rewarded widgets, so the
        // controller never starts beside a half-filled overlay. Moving this line up would lose
        // that order.
        world.CreateObject("AdController").AddComponent<AdController>();
        var remote = world.CreateObject("RemoteServiceController");
        remote.AddComponent<RemoteServiceController>();
        remote.AddComponent<RemoteConfig>();
    }

    private static void BuildBanner(Transform root, AdOverlayControl overlay)
    {
        // The strip stretches across the bottom edge and its second size component, BannerHeight,
        // sets how tall it is. It gets no ModalBlocker, unlike the full-screen ads, because the
        // level stays in play above it.
        var back = Widgets.CreateImage(root, "BannerAd", Sprite.Rect, Color.Black, AnchorPreset.BottomStretch, new Vector2(0, BannerHeight));
        back.SceneObject.SetActive(false);
        overlay.Banner = back.SceneObject;
        overlay.BannerBack = back;
        // The strip is laid out from the left: the tag covers 24 to 94, the star 112 to 202, and
        // the text starts at 230. Widening one of them means moving those after it.
        var tag = Widgets.CreateImage(back.Transform, "BannerAdTag", Sprite.RoundedRect(10), Color.FromHex("#FFE066"), AnchorPreset.Left, new Vector2(70, 44), new Vector2(24, 0), false);
        var tagText = Widgets.CreateText(tag.Transform, "BannerAdTagText", "AD", 30, AnchorPreset.Stretch, Vector2.Zero);
        tagText.Color = CardInk;
        tagText.Outline = false;
        tagText.Shadow = false;
        Widgets.CreateImage(back.Transform, "BannerAdArt", Sprite.Star, Color.FromHex("#FFE066"), AnchorPreset.Left, new Vector2(90, 90), new Vector2(112, 0), false);
        // On a stretched widget the size is a difference from the parent. Being 260 narrower
        // leaves 130 at each side, and the shift of 100 to the right turns that into 230 on the
        // left, clear of the star, and 30 on the right.
        var line = Widgets.CreateText(back.Transform, "BannerAdText", "HARBOR TILES  ·  match the boats, free to play", 40, AnchorPreset.Stretch, new Vector2(-260, -40), new Vector2(100, 0), TextAlignment.Left);
        line.ShrinkToFit = true;
        line.Outline = false;
    }

    private static void BuildConsentWindows(Transform root, GDPRConsentManager consent)
    {
        // The first window: what is asked, why, and the choices; refusing is one press, like accepting.
        var (first, firstCard) = Window(root, "consentWindow", 1180, "Your privacy");
        Body(firstCard, "consentWindowText", 300,
            "Zelquin is free because it shows ads.\n" +
            "With your consent, our ad partner and our\n" +
            "analytics may use data about this device,\n" +
            "such as an advertising ID and how you play,\n" +
            "to show ads that suit you and to improve\n" +
            "the game. Ads appear either way; without\n" +
            "your consent they are not based on your data.\n" +
            "You can change your choice at any time\n" +
            "under Settings, Privacy.");
        // Two buttons of 410 centred at -220 and 220 run from -425 to -15 and from 15 to 425. That
        // is 850 across with a gap of 30, the same width as the manage button below, so the edges
        // line up.
        var give = CardButton(firstCard, "GiveConsentButton", "ACCEPT", Accept, new Vector2(410, 160), new Vector2(-220, 280));
        give.OnClick += consent.OnGiveConsentButtonPressed;
        var refuse = CardButton(firstCard, "RefuseConsentButton", "REFUSE", Refuse, new Vector2(410, 160), new Vector2(220, 280));
        refuse.OnClick += consent.OnRefuseConsentButtonPressed;
        var manage = CardButton(firstCard, "ManageDataSettingsButton", "MANAGE DATA SETTINGS", Plain, new Vector2(850, 130), new Vector2(0, 90));
        manage.OnClick += consent.OnManageDataSettingsButtonPressed;
        // The manager gets the dimmed root, not the card, so switching this one object shows or
        // hides the backdrop, the card and its buttons together. The other windows are handed over
        // in the same way.
        consent.consentWindow = first;

        var (manageWindow, manageCard) = Window(root, "consentManageDataWindow", 1120, "Manage your data");
        Body(manageCard, "consentManageDataText", 300,
            "<b>Personalised ads</b>\n" +
            "Our ad partner uses an advertising ID and\n" +
            "how you respond to ads to pick ads that may\n" +
            "interest you, and to count what was shown.\n" +
            "\n" +
            "<b>Analytics</b>\n" +
            "We record game events (a level started,\n" +
            "completed or failed) to find the levels\n" +
            "that are too hard or too easy.");
        var choose = CardButton(manageCard, "ChooseSettingsButton", "CHOOSE\nSETTINGS", Refuse, new Vector2(430, 160), new Vector2(-225, 90));
        // The handler takes an argument, which OnClick does not supply, so a lambda fixes it to
        // false. The handlers without parameters are subscribed directly.
        choose.OnClick += () => consent.OpenConsentSettingsButtonPressed(false);
        var acceptAll = CardButton(manageCard, "AcceptAllButton", "ACCEPT ALL", Accept, new Vector2(430, 160), new Vector2(225, 90));
        // Shares its handler with the ACCEPT button of the first window, so a change to
        // OnGiveConsentButtonPressed affects both places.
        acceptAll.OnClick += consent.OnGiveConsentButtonPressed;
        // Has to follow the creation of both buttons, since it looks up labels that already exist
        // and overrides the size they were given.
        SameTextSize(RowTextSize, choose, acceptAll);
        var backToFirst = CornerButton(manageCard, "ManageDataBackButton", Sprite.BackArrow, left: true);
        backToFirst.OnClick += consent.OpenConsentWindow;
        consent.consentManageDataWindow = manageWindow;

        var (settings, settingsCard) = Window(root, "consentSettingWindow", 1120, "Data settings");
        Body(settingsCard, "consentSettingText", 220, "Switch off what you do not allow,\nthen save your choices.", -200);
        // The rows are 190 tall and their tops lie 220 apart, at -430 and -650, which leaves 30
        // between them. A third row in the same rhythm would start at -870 and run into the save
        // button, so the card would have to grow from 1120.
        SwitchRow(settingsCard, "AdsToggle", Keys.ToggleAds, "Personalised ads", "Ads chosen with your advertising ID", -430);
        SwitchRow(settingsCard, "AnalyticsToggle", Keys.ToggleAnalytics, "Analytics", "Game events that help us tune levels", -650);
        var save = CardButton(settingsCard, "ConsentSettingAcceptButton", "SAVE MY CHOICES", Accept, new Vector2(700, 160), new Vector2(0, 90));
        save.OnClick += consent.OnConsentSettingAcceptButtonPressed;
        var back = CornerButton(settingsCard, "consentSettingBackButton", Sprite.BackArrow, left: true);
        back.OnClick += consent.OnConsentSettingsBackButtonPressed;
        var close = CornerButton(settingsCard, "consentSettingCloseButton", Sprite.Close, left: false);
        close.OnClick += consent.OnConsentSettingCloseButtonPressed;
        // The window starts with the back arrow as its only visible corner button. Both buttons go
        // to the manager below, which lets it choose between them according to how the window was
        // opened.
        close.SceneObject.SetActive(false);
        consent.consentSettingWindow = settings;
        consent.consentSettingBackButton = back;
        consent.consentSettingCloseButton = close;

        var (alert, alertCard) = Window(root, "consentAlertWindow", 740, "Choices saved");
        Body(alertCard, "consentAlertText", 240,
            "You turned off personalised ads or analytics.\n" +
            "Ads still appear, but they are not based on\n" +
            "your data. You can change this at any time\n" +
            "under Settings, Privacy.");
        var ok = CardButton(alertCard, "ConsentAlertOkButton", "OK", Refuse, new Vector2(410, 160), new Vector2(0, 90));
        ok.OnClick += consent.OnAlertOkButtonPressed;
        consent.consentAlertWindow = alert;

        var (fix, fixCard) = Window(root, "fixConsentAlertWindow", 800, "Your data settings");
        // Sits on the window's root, the object that is switched on and off, and not on the card
        // inside it.
        fix.AddComponent<ConsentFixAlert>();
        Body(fixCard, "fixConsentAlertText", 240,
            "Earlier you turned off personalised ads\n" +
            "or analytics, so the ads you see are not\n" +
            "based on your data. Would you like to\n" +
            "review your choice?");
        var review = CardButton(fixCard, "FixConsentButton", "REVIEW", Refuse, new Vector2(410, 160), new Vector2(-220, 110));
        review.OnClick += () => consent.FixConsentStatusButtonPressed(false);
        var keep = CardButton(fixCard, "KeepChoiceButton", "KEEP MY CHOICE", Plain, new Vector2(410, 160), new Vector2(220, 110));
        keep.OnClick += consent.DisablefixConsentAlertWindow;
        consent.fixConsentAlertWindow = fix;
    }

    private static void BuildInterstitial(Transform root, AdOverlayControl overlay)
    {
        // The colour, art, title and line all start from the first creative, so Creatives must
        // hold at least one entry or building throws. The overlay keeps references to these
        // widgets, which allows another creative to be put in without rebuilding the screen.
        var back = Widgets.CreateImage(root, "InterstitialAd", Sprite.Rect, AdOverlayControl.Creatives[0].Color, AnchorPreset.Stretch, Vector2.Zero);
        back.SceneObject.AddComponent<ModalBlocker>();
        back.SceneObject.SetActive(false);
        overlay.InterstitialOverlay = back.SceneObject;
        overlay.InterstitialBack = back;
        AdTag(back.Transform, "InterstitialAdTag", "AD");
        var glow = Widgets.CreateImage(back.Transform, "InterstitialAdGlow", Sprite.Circle, Color.White.WithAlpha(0.18f), AnchorPreset.Center, new Vector2(720, 720), new Vector2(0, 230), false);
        // A child of the glow at offset zero, so the art stays centred on the circle when the glow
        // is moved.
        overlay.InterstitialArt = Widgets.CreateImage(glow.Transform, "InterstitialAdArt", AdOverlayControl.Creatives[0].Art, Color.White, AnchorPreset.Center, new Vector2(420, 420), Vector2.Zero, false);
        overlay.InterstitialArt.Shadow = true;
        overlay.InterstitialTitle = Widgets.CreateText(back.Transform, "InterstitialAdTitle", AdOverlayControl.Creatives[0].Title, 120, AnchorPreset.Center, new Vector2(1000, 160), new Vector2(0, -250));
        overlay.InterstitialTitle.ShrinkToFit = true;
        overlay.InterstitialBody = Widgets.CreateText(back.Transform, "InterstitialAdLine", AdOverlayControl.Creatives[0].Line, 70, AnchorPreset.Center, new Vector2(1000, 200), new Vector2(0, -440));
        overlay.InterstitialBody.ShrinkToFit = true;
        var free = Widgets.CreateImage(back.Transform, "InterstitialAdFree", Sprite.Pill, Color.White, AnchorPreset.Center, new Vector2(560, 130), new Vector2(0, -640), false);
        free.Shadow = true;
        var freeText = Widgets.CreateText(free.Transform, "InterstitialAdFreeText", "FREE TO PLAY", 60, AnchorPreset.Stretch, new Vector2(-40, 0));
        freeText.Color = CardInk;
        freeText.Outline = false;
        freeText.Shadow = false;
        Footer(back.Transform, "InterstitialAdFooter");

        // Shares its spot with the close button: 120 wide at -40 puts the centre 100 in from the
        // right, and so does 130 at -35; downwards both centres are at 120. Move or resize the two
        // together.
        var countdown = Widgets.CreateImage(back.Transform, "InterstitialAdCountdown", Sprite.Circle, new Color(0f, 0f, 0f, 0.4f), AnchorPreset.TopRight, new Vector2(120, 120), new Vector2(-40, -60), false);
        overlay.InterstitialCountdown = countdown.SceneObject;
        overlay.InterstitialCountdownText = Widgets.CreateText(countdown.Transform, "InterstitialAdCountdownText", "3", 64, AnchorPreset.Stretch, Vector2.Zero);
        var close = Widgets.CreateIconButton(back.Transform, "InterstitialCloseButton", Sprite.Close, new Color(0.1f, 0.12f, 0.24f, 0.85f), 130, AnchorPreset.TopRight, new Vector2(-35, -55));
        close.OnClick += overlay.OnCloseButtonPressed;
        // Hidden at first while the countdown in the same place is not, so the two do not overlap
        // when the ad opens.
        close.SceneObject.SetActive(false);
        overlay.InterstitialCloseButton = close;
    }

    private static void BuildRewarded(Transform root, AdOverlayControl overlay)
    {
        var back = Widgets.CreateImage(root, "RewardedAd", Sprite.Rect, Night, AnchorPreset.Stretch, Vector2.Zero);
        back.SceneObject.AddComponent<ModalBlocker>();
        back.SceneObject.SetActive(false);
        overlay.RewardedOverlay = back.SceneObject;
        AdTag(back.Transform, "RewardedAdTag", "REWARDED AD");
        overlay.RewardedTitle = Widgets.CreateText(back.Transform, "RewardedAdTitle", AdOverlayControl.Creatives[0].Title, 110, AnchorPreset.Center, new Vector2(1000, 150), new Vector2(0, 520));
        overlay.RewardedTitle.ShrinkToFit = true;
        // The faint full ring is the track for the bright one made next. Both use the same sprite,
        // size and position, and the bright one is filled radially from 0, so progress appears to
        // run along the track.
        Widgets.CreateImage(back.Transform, "RewardedAdRingBack", Sprite.Ring(0.16f), Color.White.WithAlpha(0.16f), AnchorPreset.Center, new Vector2(460, 460), new Vector2(0, 110), false);
        var ring = Widgets.CreateImage(back.Transform, "RewardedAdRing", Sprite.Ring(0.16f), Color.FromHex("#FFE066"), AnchorPreset.Center, new Vector2(460, 460), new Vector2(0, 110), false);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 0f;
        overlay.RewardedRing = ring;
        // Coin and countdown both fit inside the ring, which spans -120 to 340 around its centre
        // at 110: the coin takes 105 to 275 and the number -50 to 90.
        Widgets.CreateImage(back.Transform, "RewardedAdCoin", Sprite.Coin, Color.White, AnchorPreset.Center, new Vector2(170, 170), new Vector2(0, 190), false).Shadow = true;
        overlay.RewardedCountdownText = Widgets.CreateText(back.Transform, "RewardedAdCountdownText", "5", 110, AnchorPreset.Center, new Vector2(300, 140), new Vector2(0, 20));
        overlay.RewardedStatus = Widgets.CreateText(back.Transform, "RewardedAdStatus", "", 52, AnchorPreset.Center, new Vector2(1000, 200), new Vector2(0, -290));
        overlay.RewardedStatus.ShrinkToFit = true;
        Footer(back.Transform, "RewardedAdFooter");
        var close = Widgets.CreateIconButton(back.Transform, "RewardedCloseButton", Sprite.Close, new Color(1f, 1f, 1f, 0.22f), 130, AnchorPreset.TopRight, new Vector2(-35, -55));
        close.OnClick += overlay.OnCloseButtonPressed;
        // Unlike the interstitial's, this close button is left active, so it is there as soon as
        // the overlay is shown. It calls the same overlay handler, which therefore has to serve
        // both kinds of ad.
        overlay.RewardedCloseButton = close;
    }

    // A consent window: a dimmed screen that takes every press, and a card in the middle with its title.
    private static (SceneObject Window, Transform Card) Window(Transform root, string name, float height, string title)
    {
        var dim = Widgets.CreateImage(root, name, Sprite.Rect, Dim, AnchorPreset.Stretch, Vector2.Zero);
        dim.SceneObject.AddComponent<ModalBlocker>();
        // Set inactive as soon as it is made, so a window cannot flash up while its contents are
        // still being added.
        dim.SceneObject.SetActive(false);
        var card = Widgets.CreateImage(dim.Transform, name + "Card", Sprite.RoundedRect(56), Card, AnchorPreset.Center, new Vector2(980, height), new Vector2(0, 40));
        card.Shadow = true;
        card.OutlineWidth = 4;
        card.OutlineColor = Color.White;
        // The title is held to 640 of the card's 980, leaving 170 on each side. A corner button
        // needs 34 + 110 = 144 of that, so a long title shrinks instead of running under it.
        var heading = Widgets.CreateText(card.Transform, name + "Title", title, 80, AnchorPreset.Top, new Vector2(640, 130), new Vector2(0, -40));
        heading.ShrinkToFit = true;
        heading.Color = CardInk;
        heading.Outline = false;
        heading.Shadow = false;
        return (dim.SceneObject, card.Transform);
    }

    // The explanation under a card's title; y is the top of its area below the card's top edge.
    private static void Body(Transform card, string name, float height, string text, float top = -190)
    {
        // The box is 420 taller than the height passed in, so 300 gives 720 and 220 gives 640. The
        // text is aligned to the top and shrinks only when it outgrows that larger box.
        var body = Widgets.CreateText(card, name, text, 44, AnchorPreset.Top, new Vector2(880, height + 420), new Vector2(0, top), TextAlignment.Top);
        body.ShrinkToFit = true;
        body.Bold = false;
        body.Color = SoftInk;
        body.Outline = false;
        body.Shadow = false;
        body.LineSpacing = 1.25f;
    }

    // The text size of a row of two buttons: the longer label takes two lines at it, so neither is shrunk below the other.
    private const float RowTextSize = 50f;

    /// <summary>One text size for the labels of a row of buttons.</summary>
    private static void SameTextSize(float size, params Button[] buttons)
    {
        foreach (var button in buttons)
        {
            // Finds the label by name, the button's own name plus "Text", so it depends on the
            // naming used by Widgets.CreateButton. A button without such a child, or whose child
            // has no Text, is skipped silently and keeps its size.
            if (button.Transform.Find(button.SceneObject.Name + "Text")?.Owner.GetComponent<Text>() is { } label)
            {
                label.FontSize = size;
            }
        }
    }

    /// <summary>
    /// The position is measured from the middle of the card's bottom edge, so buttons keep their
    /// distance from the bottom when a card's height changes.
    /// </summary>
    private static Button CardButton(Transform card, string name, string label, Color color, Vector2 size, Vector2 bottomPosition) =>
        Widgets.CreateButton(card, name, label, Sprite.Pill, color, size, AnchorPreset.Bottom, bottomPosition);

    /// <summary>
    /// The sideways offset changes sign with the corner, 34 from the left or -34 from the right, so
    /// the button always moves inwards.
    /// </summary>
    private static Button CornerButton(Transform card, string name, Sprite icon, bool left) =>
        Widgets.CreateIconButton(card, name, icon, Plain, 110, left ? AnchorPreset.TopLeft : AnchorPreset.TopRight, new Vector2(left ? 34 : -34, -42));

    // A labelled switch stored under its key: the label and a line about it at the left, the switch at the right.
    private static void SwitchRow(Transform card, string name, string key, string label, string about, float top)
    {
        // Of the row's 880 units the texts use up to 36 + 580 = 616 from the left and the switch
        // 36 + 190 = 226 from the right, leaving 38 between them.
        var row = Widgets.CreateImage(card, name + "Row", Sprite.RoundedRect(36), Color.FromHex("#E9ECF6"), AnchorPreset.Top, new Vector2(880, 190), new Vector2(0, top), false);
        var title = Widgets.CreateText(row.Transform, name + "Label", label, 50, AnchorPreset.TopLeft, new Vector2(560, 80), new Vector2(36, -26), TextAlignment.Left);
        title.Color = CardInk;
        title.Outline = false;
        title.Shadow = false;
        title.ShrinkToFit = true;
        var line = Widgets.CreateText(row.Transform, name + "About", about, 36, AnchorPreset.TopLeft, new Vector2(580, 60), new Vector2(36, -104), TextAlignment.Left);
        line.Color = SoftInk;
        line.Bold = false;
        line.Outline = false;
        line.Shadow = false;
        line.ShrinkToFit = true;
        // Drawn with the switched-on sprite whatever is stored under the key, since the preference
        // is not read here. The image carries the plain name, and the row and texts add a suffix
        // to it.
        var button = Widgets.CreateImage(row.Transform, name, Sprite.SwitchOn, Color.White, AnchorPreset.Right, new Vector2(190, 100), new Vector2(-36, 0));
        var press = button.SceneObject.AddComponent<Button>();
        var toggle = button.SceneObject.AddComponent<ToggleButton>();
        // The toggle needs the Button on the same object to hear presses and the key to know which
        // preference it stands for; both are set here, straight after it is added.
        toggle.btnToggle = press;
        toggle.prefName = key;
    }

    private static void AdTag(Transform parent, string name, string text)
    {
        // The width follows the text at 34 units a character plus 60 of padding: "AD" gives 128
        // and "REWARDED AD", 11 characters, gives 434.
        var tag = Widgets.CreateImage(parent, name, Sprite.RoundedRect(14), Color.FromHex("#FFE066"), AnchorPreset.TopLeft, new Vector2(text.Length * 34 + 60, 70), new Vector2(40, -80), false);
        var label = Widgets.CreateText(tag.Transform, name + "Text", text, 40, AnchorPreset.Stretch, Vector2.Zero);
        label.Color = CardInk;
        label.Outline = false;
        label.Shadow = false;
    }

    private static void Footer(Transform parent, string name)
    {
        // On a dark pill of its own, so it reads over any ad's colours.
        var back = Widgets.CreateImage(parent, name + "Back", Sprite.Pill, new Color(0.04f, 0.05f, 0.14f, 0.72f), AnchorPreset.Bottom, new Vector2(900, 84), new Vector2(0, 68), false);
        // Stretched with a negative size, the text gets the pill less 50 by 10, that is 850 by 74,
        // and shrinks to stay inside it.
        var footer = Widgets.CreateText(back.Transform, name, "A sample ad from the game's local ad network", 40, AnchorPreset.Stretch, new Vector2(-50, -10));
        footer.ShrinkToFit = true;
        footer.Bold = false;
        footer.Outline = false;
        footer.Color = Color.White;
    }
}
