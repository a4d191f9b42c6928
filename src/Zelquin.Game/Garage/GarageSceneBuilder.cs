/*
 * Assembles the garage's widgets and the models they picture, then hands the references to the
 * GarageControl that runs the panel. BuildGaragePanel is the way in: it builds the top bar, the
 * preview, the pages, the dots, the banner and the action buttons in turn, storing what
 * GarageControl needs as it goes. The pages have to come before the dots, which are counted from
 * SubPanels. The canvas must already hold its touch surface, home panel and game-over panel,
 * because the last steps look them up and skip what is null. The class keeps no state of its own;
 * saved data is read only for the ball's colour, at build time.
 */
namespace Zelquin.Game.Garage;

using System.Globalization;
using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Rendering;
using Zelquin.Engine.Ui;
using Zelquin.Game.Core;
using Zelquin.Game.Rewards;

/// <summary>
/// Builds the garage: the spinning preview, two pages of nine character buttons in a scroll view, the page dots,
/// the banner and the two action buttons, the coin counter and the back button of its top bar.
/// </summary>
public static class GarageSceneBuilder
{
    /// <summary>The characters on each page of the garage.</summary>
    public const int CharactersPerPage = 9;

    // The garage panel settles at 1.1 times its size once open; its content is drawn at 1 / 1.1 inside it so that
    // the settled garage fills the screen exactly.
    private const float GarageOpenScale = 1.1f;

    /// <summary>
    /// Buttons 236 wide at a step of 258 leave gaps of 22. Three rows take 2 * 258 + 236 = 752,
    /// which fits the page's height of 790 with 19 to spare above and below, so a larger size or
    /// step soon outgrows the page.
    /// </summary>
    private const float GarageButtonSize = 236f;
    private const float GarageButtonStep = 258f;

    private static readonly Color GarageBack = Color.FromHex("#222A6E");
    private static readonly Color GarageGlow = Color.FromHex("#4353D6");
    private static readonly Color GarageBanner = Color.FromHex("#8E6CFF");
    private static readonly Color LockedTint = new(0.1f, 0.11f, 0.26f, 0.92f);
    private static readonly Color FollowPink = Color.FromHex("#FF4F8B");

    /// <summary>The garage panel, closed; the home panel's character button opens it.</summary>
    public static GarageControl BuildGaragePanel(World world, CanvasSceneBuilder.CanvasParts parts)
    {
        var rect = Widgets.CreatePanel(parts.Canvas.Transform, "GaragePanel", AnchorPreset.Stretch, Vector2.Zero);
        var panel = rect.SceneObject;
        var garage = panel.AddComponent<GarageControl>();
        // The same scale GarageControl.OnDisabled restores, so the first opening shrinks from 1.25
        // to 1.1 just as later ones do. Change the two together.
        panel.Transform.LocalScale = new Vector3(1.25f);

        // The backdrop stops every press from reaching the level behind, and reaches past the screen's edges at
        // any scale the opening passes through.
        Widgets.CreateImage(panel.Transform, "GarageBackground", Sprite.Rect, GarageBack, AnchorPreset.Stretch, new Vector2(400, 400));
        // Everything but the backdrop goes under this inner panel, whose scale cancels the opened
        // panel's: 1.1 * (1 / 1.1) = 1. A widget parented to the outer panel instead would end up
        // a tenth too large.
        var content = Widgets.CreatePanel(panel.Transform, "GarageContent", AnchorPreset.Stretch, Vector2.Zero);
        content.Transform.LocalScale = new Vector3(1f / GarageOpenScale);
        var root = content.Transform;

        var top = Widgets.CreatePanel(root, "GarageTopPanel", AnchorPreset.TopStretch, new Vector2(0, 200));
        garage.TopPanelUI = top;
        var back = Widgets.CreateIconButton(top.Transform, "BackButton", Sprite.BackArrow, SceneKit.ButtonBlue, 140, AnchorPreset.TopLeft, new Vector2(40, -36));
        back.OnClick += garage.OnBackButtonPressed;
        garage.BackButton = back;
        // GarageControl.Give100COins needs both objects, the icon as the target of the flight and
        // the label as the display to tick; if either is null it skips the burst and the pop-up.
        var (topCoin, topDisplay) = BuildGarageCoinCounter(top.Transform);
        garage.TopPanelCoin = topCoin;
        garage.TopCoinDisplay = topDisplay;

        garage.CharDisplayPanel = BuildCharacterPreview(world, root);
        // Fills garage.SubPanels, which starts out empty, so this has to run before the loop below
        // or no dots are made.
        BuildGaragePages(world, root, garage);

        var dots = Widgets.CreatePanel(root, "ScrollIndicators", AnchorPreset.Center, new Vector2(140, 40));
        AtHeight(dots, 0.745f);
        for (var i = 0; i < garage.SubPanels.Length; i++)
        {
            // Centres the row on the screen whatever the number of pages: two pages give x = -30
            // and 30, three would give -60, 0 and 60.
            var x = (i - (garage.SubPanels.Length - 1) / 2f) * 60f;
            // GarageControl.ButtonAtivity matches a dot's child index with the page number, so the
            // dots must be added in page order and nothing else may be put among them. They start
            // in the off colour until that method lights the current one.
            Widgets.CreateImage(dots.Transform, "ScrollIndicator" + i.ToString(CultureInfo.InvariantCulture), Sprite.Circle, garage.scrollOffColor, AnchorPreset.Center, new Vector2(34, 34), new Vector2(x, 0), false);
        }

        garage.ScrollIndicators = dots.SceneObject;

        var banner = Widgets.CreateImage(root, "UnlockTypePanel", Sprite.Pill, GarageBanner, AnchorPreset.Center, new Vector2(640, 84), Vector2.Zero, false);
        banner.BottomEdge = 8;
        banner.Shadow = true;
        AtHeight(banner, 0.782f);
        garage.UnlockTypePanel = banner;
        // ShowNormalBanner blends the banner towards this colour, so it replaces the field's
        // default with the one the banner was built in.
        garage.NormalUnlockColor = GarageBanner;
        var bannerText = Widgets.CreateText(banner.Transform, "UnlockTypeText", "UNLOCK FOR CASH", 46, AnchorPreset.Stretch, new Vector2(-40, -8), new Vector2(0, 4));
        bannerText.ShrinkToFit = true;
        garage.UnlockTypeText = bannerText;

        // The price here is only label text. What GarageActionButton.CanAfford compares with the
        // balance is SubGarageControl.UnlockPrice, so a change of price has to touch both. At full
        // scale the two buttons, 430 wide and centred at -228 and 228, leave a gap of 26.
        var random = Widgets.CreateButton(root, "RandomUnLockButton", "1000", Sprite.Pill, SceneKit.ButtonGreen, new Vector2(430, 156), AnchorPreset.Center, new Vector2(-228, 0), Sprite.Coin);
        garage.RandomUnLockButton = ActionButton<RandomUnlockButtonControl>(random, garage);
        var video = Widgets.CreateButton(root, "CashRewardedButton", "+100", Sprite.Pill, SceneKit.ButtonOrange, new Vector2(430, 156), AnchorPreset.Center, new Vector2(228, 0), Sprite.VideoCamera);
        garage.CashRewardedButton = ActionButton<RewardedVideoButtonControl>(video, garage);

        garage.CoinPrefab = LevelEndSceneBuilder.CoinTemplate();
        garage.CoinPopUpPanel = LevelEndSceneBuilder.CoinPopUpTemplate();

        // GarageControl turns SpaceHolds off on this surface while the garage is open; if none is
        // found it leaves that step out.
        garage.LevelTouchSurface = parts.Canvas.SceneObject.GetComponentInChildren<TouchSurface>();
        parts.Control.CharSelect = garage;
        if (parts.Control.HomePanel is { } home)
        {
            // The home panel gets the scene object rather than the controller, since opening the
            // garage means making that object active, which runs GarageControl.OnEnabled.
            home.CharSelect = panel;
            // A coin display the home panel already has is kept. Otherwise it borrows the
            // game-over panel's, and stays null if any link of that chain is missing.
            home.CoinDisplay ??= parts.Control.GameOverPanel?.TopCoinDisplay?.GetComponent<CashDisplay>();
        }

        panel.SetActive(false);
        return garage;
    }

    /// <summary>Pins a widget's pivot to the middle of the screen's width at a fraction of its height from the top, so tall screens spread the garage out.</summary>
    private static void AtHeight(Component widget, float fromTop)
    {
        // Accepts either the RectTransform itself or another component beside one. The widget must
        // have one: without it the next line fails on null.
        var rect = widget as RectTransform ?? widget.GetComponent<RectTransform>()!;
        var x = rect.AnchoredPosition.X;
        // Anchors count from the bottom, so the fraction is flipped: 0.87 from the top becomes
        // 0.13. Both anchors are the same point, so the widget keeps its own size.
        rect.AnchorMin = new Vector2(0.5f, 1f - fromTop);
        rect.AnchorMax = rect.AnchorMin;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        // Only the horizontal offset survives, which is why x is read before the anchors change; a
        // vertical offset given at creation is dropped. Shifts such as those of
        // LayOutForTallScreen have to be applied afterwards.
        rect.AnchoredPosition = new Vector2(x, 0);
    }

    private static Button ActionButton<T>(Button button, GarageControl garage)
        where T : GarageActionButton, new()
    {
        AtHeight(button, 0.87f);
        // GarageActionButton.OnPointerDown does its own shrink to 0.95 of the resting scale, so
        // the widget's press scaling is switched off to keep the two from acting on the same
        // transform.
        button.PressedScale = 1f;
        // Zero is where the grow-in of GarageActionButton.OnEnabled starts, and what its
        // OnDisabled returns to.
        button.Transform.LocalScale = Vector3.Zero;
        // Starts fully transparent. SetOverlay later changes the alpha alone, so the dark tint
        // chosen here is the one a dimmed button shows.
        var overlay = Widgets.CreateImage(button.Transform, button.SceneObject.Name + "Overlay", Sprite.Pill, new Color(0.05f, 0.06f, 0.16f, 0f), AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, false);
        var control = button.SceneObject.AddComponent<T>();
        control.OverlayImage = overlay;
        control.Garage = garage;
        return button;
    }

    /// <summary>The coin balance at the right of the garage's top bar: the icon the reward coins fly to and the label they tick.</summary>
    private static (SceneObject Coin, SceneObject Display) BuildGarageCoinCounter(Transform topBar)
    {
        var pill = Widgets.CreateImage(topBar, "GarageCoinBar", Sprite.Pill, SceneKit.BarBack, AnchorPreset.TopRight, new Vector2(330, 92), new Vector2(-40, -60), false);
        pill.OutlineWidth = 4;
        pill.OutlineColor = Color.White.WithAlpha(0.25f);
        var coin = Widgets.CreateImage(topBar, "GarageTopPanelCoin", Sprite.Coin, Color.White, AnchorPreset.TopRight, new Vector2(120, 120), Vector2.Zero, false);
        coin.Shadow = true;
        var coinRect = coin.GetComponent<RectTransform>()!;
        // The pivot moves to the centre so that the position below places the icon's middle. Its
        // -106 is the pill's offset of 60 plus half its height of 92, which lines the icon up with
        // the middle of the bar.
        coinRect.Pivot = new Vector2(0.5f, 0.5f);
        coinRect.AnchoredPosition = new Vector2(-340, -106);
        var label = Widgets.CreateText(topBar, "GarageTopCoinDisplay", "0", 64, AnchorPreset.TopRight, new Vector2(230, 92), new Vector2(-62, -60), TextAlignment.Right);
        label.ShrinkToFit = true;
        var display = label.SceneObject.AddComponent<CashDisplay>();
        display.cashText = label;
        return (coin.SceneObject, label.SceneObject);
    }

    /// <summary>
    /// The preview above the pages: a glow behind a model view of one model per character standing on a low
    /// pedestal; the models stand on the layer the level's cameras skip.
    /// </summary>
    private static CharDisplayPanelControl BuildCharacterPreview(World world, Transform root)
    {
        var group = Widgets.CreatePanel(root, "CharDisplayPanel", AnchorPreset.Center, new Vector2(720, 440));
        AtHeight(group, 0.2f);
        Widgets.CreateImage(group.Transform, "CharDisplayGlow", Sprite.Circle, GarageGlow.WithAlpha(0.5f), AnchorPreset.Center, new Vector2(420, 420), new Vector2(0, 14), false);
        var picture = Widgets.CreatePanel(group.Transform, "CharDisplayView", AnchorPreset.Stretch, Vector2.Zero).SceneObject.AddComponent<ModelView>();
        picture.ViewHeight = 0.62f;
        picture.Focus = new Vector3(0, 0.05f, 0);
        picture.Pitch = 14f;
        var control = group.SceneObject.AddComponent<CharDisplayPanelControl>();

        var models = world.CreateObject("CharDisplayModels");
        // The preview's models stand at a height of -60 and the page buttons' at -80, so the two
        // sets stay apart from each other.
        models.Transform.Position = new Vector3(0, -60f, 0);
        picture.Subject = models;
        var stage = world.CreateObject("CharDisplayStage", models.Transform);
        stage.Transform.LocalPosition = new Vector3(0, -0.162f, 0);
        stage.AddComponent<MeshFilter>().Mesh = Primitives.Cylinder(0.17f, 0.024f, 40);
        stage.AddComponent<MeshRenderer>().Material = new Material(Color.FromHex("#8C9BF2")) { Name = "Stage", Glossiness = 0.2f };
        var ballColor = LevelBallColor(world);
        for (var id = 0; id < CharacterModels.Count; id++)
        {
            var model = CharacterModels.CreateModel(world, id, models.Transform, out var material);
            if (id == 0)
            {
                // Only the ball takes its colour from the level. It is read while the garage is
                // being built, so a later change of the saved level does not recolour this model
                // here.
                material.Color = ballColor;
            }

            model.SetActive(false);
            // The tables are indexed by character id, so the loop must cover the ids from 0 up
            // without gaps. The models start hidden.
            control.CharModelNormal[id] = model;
            control.CharModelNormalScale[id] = 1f;
            control.CharModelNormalAngle[id] = Vector3.Zero;
            control.CharNormalRotateDirection[id] = 0;
        }

        // Comes after the loop, when the pedestal and all the models are already children of the
        // group.
        ModelView.PutOnLayer(models);
        return control;
    }

    /// <summary>The two pages of nine buttons (ids 0–8 and 9–17) side by side in the garage's scroll view.</summary>
    private static void BuildGaragePages(World world, Transform root, GarageControl garage)
    {
        // Division rounded up, so a part-filled last page still counts: 18 characters give 26 / 9
        // = 2 pages, 19 would give 27 / 9 = 3.
        const int pages = (CharacterModels.Count + CharactersPerPage - 1) / CharactersPerPage;
        // The view is one page slot of 1080 wide and the content one slot per page. The travel is
        // therefore pages - 1 slots, which is what makes GarageControl.PagePosition land exactly
        // on a page: 0 and 1 for two pages.
        var scroll = Widgets.CreateScrollView(root, "GarageScrollView", AnchorPreset.Center, new Vector2(1080, 790), 1080 * pages);
        AtHeight(scroll, 0.525f);
        garage.SR = scroll;
        // DragControl finds its ScrollView with GetComponent, so it has to sit on the scroll
        // view's own object.
        var drag = scroll.SceneObject.AddComponent<DragControl>();
        drag.GaC = garage;

        var pictures = world.CreateObject("GarageButtonModels");
        pictures.Transform.Position = new Vector3(0, -80f, 0);
        var ballColor = LevelBallColor(world);
        garage.SubPanels = new Image[pages];
        for (var p = 0; p < pages; p++)
        {
            // A page of 1000 in a slot of 1080 leaves 40 on either side: page 0 starts at 40, page
            // 1 at 1120.
            var page = Widgets.CreateImage(scroll.Content!.Transform, "SubPanel" + p.ToString(CultureInfo.InvariantCulture), Sprite.RoundedRect(60), Color.White.WithAlpha(0.07f), AnchorPreset.Left, new Vector2(1000, 790), new Vector2(40 + 1080 * p, 0));
            var sub = page.SceneObject.AddComponent<SubGarageControl>();
            sub.IndexMin = p * CharactersPerPage;
            // IndexMax is exclusive, as GetSelectedCharPanelIndex expects, and is capped so that a
            // short last page ends with the last character: with 20 characters the third page
            // would run from 18 to 20 and hold two buttons.
            sub.IndexMax = Math.Min(CharacterModels.Count, sub.IndexMin + CharactersPerPage);
            // GarageControl shows the action buttons and starts a random unlock only on pages
            // marked Normal.
            sub.Normal = true;
            sub.CharButtons = new ButtonControl[sub.IndexMax - sub.IndexMin];
            for (var k = 0; k < sub.CharButtons.Length; k++)
            {
                var id = sub.IndexMin + k;
                var subject = CharacterModels.CreateModel(world, id, pictures.Transform, out var material);
                // Models are spaced 4 units apart by id, so that a button's picture, only 0.52
                // high, does not take in its neighbours.
                subject.Transform.LocalPosition = new Vector3(id * 4f, 0, 0);
                if (id == 0)
                {
                    material.Color = ballColor;
                }

                // Fills rows from the top left, with k % 3 as the column and k / 3 as the row: k =
                // 0 lands at (-258, 258), k = 5 at (258, 0) and k = 8 at (258, -258).
                var position = new Vector2((k % 3 - 1) * GarageButtonStep, (1 - k / 3) * GarageButtonStep);
                sub.CharButtons[k] = BuildCharacterButton(page.Transform, id, subject, position);
            }

            // The page's link back to the garage is not set here; GarageControl.OnPublished walks
            // SubPanels and sets it.
            garage.SubPanels[p] = page;
        }

        ModelView.PutOnLayer(pictures);
    }

    /// <summary>
    /// One character's button: its first child is the character's picture with its name, its second the dark
    /// silhouette with a lock, and the profile-page character has a third, the badge that says how to earn it.
    /// </summary>
    private static ButtonControl BuildCharacterButton(Transform page, int id, SceneObject subject, Vector2 position)
    {
        var name = "CharButton" + id.ToString(CultureInfo.InvariantCulture);
        var image = Widgets.CreateImage(page, name, Sprite.RoundedRect(44), Color.White, AnchorPreset.Center, new Vector2(GarageButtonSize, GarageButtonSize), position);
        image.BottomEdge = 14;
        image.Shadow = true;
        var button = image.SceneObject.AddComponent<Button>();
        button.PressedScale = 1f;
        button.DimWhenDisabled = false;
        var buttonControl = image.SceneObject.AddComponent<ButtonControl>();
        buttonControl.CharId = id;
        image.Color = buttonControl.UnselectedColor;

        var unlocked = Widgets.CreatePanel(image.Transform, name + "Unlocked", AnchorPreset.Stretch, Vector2.Zero);
        var picture = Widgets.CreatePanel(unlocked.Transform, name + "Picture", AnchorPreset.Top, new Vector2(220, 172), new Vector2(0, -6)).SceneObject.AddComponent<ModelView>();
        FramePicture(picture, subject);
        var label = Widgets.CreateText(unlocked.Transform, name + "Name", CharacterModels.Name(id).ToUpperInvariant(), 34, AnchorPreset.Bottom, new Vector2(216, 52), new Vector2(0, 20));
        label.ShrinkToFit = true;

        var locked = Widgets.CreatePanel(image.Transform, name + "Locked", AnchorPreset.Stretch, Vector2.Zero);
        var silhouette = Widgets.CreatePanel(locked.Transform, name + "Silhouette", AnchorPreset.Top, new Vector2(220, 172), new Vector2(0, -6)).SceneObject.AddComponent<ModelView>();
        // Uses the same model, framing, size and offset as the picture above, so the silhouette
        // has exactly the outline of the character it hides. Change one view and the other must
        // follow.
        FramePicture(silhouette, subject);
        silhouette.Color = LockedTint;
        var padlock = Widgets.CreateImage(locked.Transform, name + "Lock", Sprite.Lock, Color.White, AnchorPreset.Bottom, new Vector2(70, 70), new Vector2(0, 24), false);
        padlock.Shadow = true;
        // The button starts out looking unlocked, with its locked half switched off.
        locked.SceneObject.SetActive(false);

        if (id == SubGarageControl.ProfilePageCharId)
        {
            // The positive offset lifts the badge 26 above the button's top edge, so it straddles
            // the edge. It is handed to the button's control and starts hidden.
            var badge = Widgets.CreateImage(image.Transform, name + "Badge", Sprite.Pill, FollowPink, AnchorPreset.Top, new Vector2(190, 58), new Vector2(0, 26), false);
            badge.OutlineWidth = 4;
            badge.OutlineColor = Color.White;
            var follow = Widgets.CreateText(badge.Transform, name + "BadgeText", "FOLLOW", 34, AnchorPreset.Stretch, new Vector2(-20, 0), new Vector2(0, 2));
            follow.ShrinkToFit = true;
            buttonControl.VideoAndInstaDisplay = badge.SceneObject;
            badge.SceneObject.SetActive(false);
        }

        return buttonControl;
    }

    private static void FramePicture(ModelView picture, SceneObject subject)
    {
        picture.Subject = subject;
        picture.Static = true;
        picture.ViewHeight = 0.52f;
        picture.Focus = new Vector3(0, 0.05f, 0);
        picture.Yaw = -24f;
        picture.Pitch = 18f;
    }

    /// <summary>The colour the ball (character 0) has in this level, as the player's <see cref="CharChanger"/> picks it.</summary>
    private static Color LevelBallColor(World world)
    {
        var colors = CharacterModels.LevelColors;
        // Levels count from 1 and the colours repeat. With five colours, level 1 gives index 0 and
        // level 6 wraps back to 0. The remainder of a negative number is negative in C#, so level
        // 0 gives -1, which the next line lifts to 4. The colour list must not be empty, or the
        // remainder throws.
        var k = (world.Store.GetInt(Keys.CurrentLevel) - 1) % colors.Length;
        return colors[k < 0 ? k + colors.Length : k];
    }
}
